using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Zentrel.Analyzers;

/// <summary>
/// Two house rules no stock analyzer checks the way this code base needs:
/// ZEN001, a file that declares one type (or parts of one) is named after it: "Type.cs" or "Type.Part.cs";
/// ZEN002, a namespace follows the file's folder: the project's root namespace, or the root followed by the leading
/// folders of the file's path, folder names compared without case ("level/obstacles" allows Zentrel,
/// Zentrel.Level and Zentrel.Level.Obstacles). The root alone is allowed because the game's folder level/ holds the
/// type Level, which a namespace of the same name would hide.
/// </summary>
[DiagnosticAnalyzer(Microsoft.CodeAnalysis.LanguageNames.CSharp)]
public sealed class HouseRulesAnalyzer : DiagnosticAnalyzer
{
    public static readonly DiagnosticDescriptor FileName = new(
        "ZEN001", "File name matches its type", "The file holds only '{0}': name it {0}.cs (or {0}.Part.cs for a part)",
        "Zentrel", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor Namespace = new(
        "ZEN002", "Namespace follows the folder", "Namespace '{0}' does not follow the folder '{1}': use '{2}' or one of its leading parts",
        "Zentrel", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(FileName, Namespace);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSyntaxTreeAction(Check);
    }

    static void Check(SyntaxTreeAnalysisContext context)
    {
        var path = context.Tree.FilePath;
        if (string.IsNullOrEmpty(path)) return;
        var root = context.Tree.GetRoot(context.CancellationToken);
        CheckFileName(context, path, root);

        var options = context.Options.AnalyzerConfigOptionsProvider.GlobalOptions;
        if (options.TryGetValue("build_property.RootNamespace", out var rootNamespace) && rootNamespace.Length > 0 &&
            options.TryGetValue("build_property.ProjectDir", out var projectDir) && projectDir.Length > 0)
            CheckNamespace(context, path, root, rootNamespace, projectDir);
    }

    static void CheckFileName(SyntaxTreeAnalysisContext context, string path, SyntaxNode root)
    {
        var types = TopLevelTypes(root).ToList();
        if (types.Count == 0) return;
        var names = types.Select(t => t.Name).Distinct(StringComparer.Ordinal).ToList();
        if (names.Count != 1) return;
        var fileName = Path.GetFileName(path);
        int dot = fileName.IndexOf('.');
        var stem = dot < 0 ? fileName : fileName.Substring(0, dot);
        if (string.Equals(stem, names[0], StringComparison.Ordinal)) return;
        context.ReportDiagnostic(Diagnostic.Create(FileName, types[0].Location, names[0]));
    }

    static IEnumerable<(string Name, Location Location)> TopLevelTypes(SyntaxNode root)
    {
        foreach (var node in root.DescendantNodes(n => n is CompilationUnitSyntax || n is BaseNamespaceDeclarationSyntax))
        {
            if (node is BaseTypeDeclarationSyntax type) yield return (type.Identifier.ValueText, type.Identifier.GetLocation());
            else if (node is DelegateDeclarationSyntax d) yield return (d.Identifier.ValueText, d.Identifier.GetLocation());
        }
    }

    static void CheckNamespace(SyntaxTreeAnalysisContext context, string path, SyntaxNode root, string rootNamespace, string projectDir)
    {
        var full = Path.GetFullPath(path);
        var project = Path.GetFullPath(projectDir);
        if (!project.EndsWith(Path.DirectorySeparatorChar.ToString(), StringComparison.Ordinal)) project += Path.DirectorySeparatorChar;
        if (!full.StartsWith(project, StringComparison.Ordinal)) return;
        var folder = Path.GetDirectoryName(full.Substring(project.Length)) ?? "";
        var segments = folder.Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        if (segments.Any(s => s == "obj" || s == "bin")) return;
        var expected = rootNamespace + string.Concat(segments.Select(s => "." + char.ToUpperInvariant(s[0]) + s.Substring(1)));

        foreach (var ns in root.DescendantNodes(n => n is CompilationUnitSyntax || n is BaseNamespaceDeclarationSyntax).OfType<BaseNamespaceDeclarationSyntax>())
        {
            if (ns.Parent is not CompilationUnitSyntax) continue;
            var name = ns.Name.ToString();
            if (Follows(name, expected, rootNamespace.Split('.').Length)) continue;
            context.ReportDiagnostic(Diagnostic.Create(Namespace, ns.Name.GetLocation(), name, folder.Length == 0 ? "." : folder.Replace('\\', '/'), expected));
        }
    }

    // The namespace is the expected one or one of its leading parts, down to the root; case aside.
    static bool Follows(string name, string expected, int rootParts)
    {
        var n = name.Split('.');
        var e = expected.Split('.');
        if (n.Length > e.Length) return false;
        for (int i = 0; i < n.Length; i++)
            if (!string.Equals(n[i], e[i], StringComparison.OrdinalIgnoreCase)) return false;
        return n.Length >= rootParts;
    }
}
