/*
 * Checks how Loc fills placeholders in translated terms, using a small English table written to a
 * content folder of its own. The table must be in place before the HeadlessHost is created on that
 * folder. The two fill methods differ: GetModelTextMultiReplace works placeholder by placeholder
 * over the growing text, while GetModelText fills all of them in one pass, so "{1}" passed as a
 * value stays as it is.
 */
using Zentrel;
using Zentrel.Engine;
using Zentrel.Tests.Level;

namespace Zentrel.Tests.Core;

public class LocTests
{
    [Fact]
    public void Terms_are_filled_in_order_and_untranslated_terms_warn_and_give_nothing()
    {
        using var content = new ContentFixture();
        content.Write("localization/en", """
            { "language": "en", "name": "English", "nativeName": "English",
              "terms": { "Pair": "{0}/{1}", "Chain": "{0} and {1}", "Hello": "Hi {0}, level {1}" } }
            """);
        // Removes the other two languages, whose files would not match the rewritten table, before
        // the host opens the folder.
        foreach (var other in new[] { "zh-Hans", "zh-Hant" }) File.Delete(content.Store.PathOf("localization/" + other));
        using var host = new HeadlessHost(contentFolder: content.Folder);
        var warnings = new List<string>();
        int thread = Environment.CurrentManagedThreadId; // other tests log on their own threads meanwhile
        void Capture(LogType t, string m, string _) { if (t == LogType.Warning && Environment.CurrentManagedThreadId == thread) warnings.Add(m); }
        Log.MessageLogged += Capture;
        try
        {
            Assert.Equal("3/5", Loc.GetModelTextMultiReplace("Pair", new[] { "3", "5" }));
            // With too few replacements, the placeholders left over stay in the text.
            Assert.Equal("3/{1}", Loc.GetModelTextMultiReplace("Pair", new[] { "3" }));
            // A replacement holding a later placeholder is replaced in turn.
            Assert.Equal("x and x", Loc.GetModelTextMultiReplace("Chain", new[] { "{1}", "x" }));
            Assert.Equal("Hi Ann, level 12", Loc.GetModelText("Hello", "Ann", 12));
            // An unknown term and a null list both give an empty string, never null, and each logs
            // its own warning, checked below.
            Assert.Equal("", Loc.GetModelText("Nope", 1));
            Assert.Equal("", Loc.GetModelTextMultiReplace("Pair", null));
        }
        finally { Log.MessageLogged -= Capture; }
        // MessageLogged is static, so the handler is taken off in the finally block above even
        // when an assertion fails; it would otherwise go on collecting after this test.
        Assert.Contains(" IDT :Nope is Null ", warnings);
        Assert.Contains(" IDT :Pair is Null or replaceList is null ", warnings);
        Assert.True(Loc.HasLanguage("en"));
        Assert.False(Loc.HasLanguage("fr"));
    }

    [Fact]
    public void Parameters_are_filled_in_one_pass_so_what_they_hold_is_never_replaced_again()
    {
        using var content = new ContentFixture();
        content.Write("localization/en", """
            { "language": "en", "name": "English", "nativeName": "English",
              "terms": { "Pair": "{0}/{1}", "Twice": "{0}+{0}", "Odd": "{ {x} {0 {2} }{0}" } }
            """);
        foreach (var other in new[] { "zh-Hans", "zh-Hant" }) File.Delete(content.Store.PathOf("localization/" + other));
        using var host = new HeadlessHost(contentFolder: content.Folder);

        // In "Odd" only the final {0} is filled: "{0 " has no closing brace, {x} is not a number
        // and {2} has no parameter. The null is never used there, as the term has no {1}.
        var cases = new (string Term, object?[] Args, string Expected)[]
        {
            ("Pair", new object?[] { "{1}", "x" }, "{1}/x"),
            ("Pair", new object?[] { "a", "{0}" }, "a/{0}"),
            ("Twice", new object?[] { "7" }, "7+7"),
            ("Odd", new object?[] { "z", null }, "{ {x} {0 {2} }z"), // stray braces and a placeholder without a parameter stay
        };
        foreach (var (term, args, expected) in cases)
        {
            // Passes the values one by one, so that both the one-value and the two-value call are
            // covered.
            string got = args.Length == 1 ? Loc.GetModelText(term, args[0]) : Loc.GetModelText(term, args[0], args[1]);
            Assert.True(expected == got, $"{term} with ({string.Join(", ", args)}): '{got}', not '{expected}'");
        }
    }
}
