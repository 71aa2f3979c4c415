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
        foreach (var other in new[] { "zh-Hans", "zh-Hant" }) File.Delete(content.Store.PathOf("localization/" + other));
        using var host = new HeadlessHost(contentFolder: content.Folder);
        var warnings = new List<string>();
        void Capture(LogType t, string m, string _) { if (t == LogType.Warning) warnings.Add(m); }
        Log.MessageLogged += Capture;
        try
        {
            Assert.Equal("3/5", Loc.GetModelTextMultiReplace("Pair", new[] { "3", "5" }));
            Assert.Equal("3/{1}", Loc.GetModelTextMultiReplace("Pair", new[] { "3" }));
            // A replacement holding a later placeholder is replaced in turn.
            Assert.Equal("x and x", Loc.GetModelTextMultiReplace("Chain", new[] { "{1}", "x" }));
            Assert.Equal("Hi Ann, level 12", Loc.GetModelText("Hello", "Ann", 12));
            Assert.Equal("", Loc.GetModelText("Nope", 1));
            Assert.Equal("", Loc.GetModelTextMultiReplace("Pair", null));
        }
        finally { Log.MessageLogged -= Capture; }
        Assert.Contains(" IDT :Nope is Null ", warnings);
        Assert.Contains(" IDT :Pair is Null or replaceList is null ", warnings);
        Assert.True(Loc.HasLanguage("en"));
        Assert.False(Loc.HasLanguage("fr"));
    }
}
