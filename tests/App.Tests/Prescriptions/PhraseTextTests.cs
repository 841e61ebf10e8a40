/*
 * Checks how PhraseText turns a key and an optional value into shown text through a lookup
 * function. The lookup reads a dictionary that the tests can change, and it answers an empty
 * string for an unknown key, which PhraseText takes as a missing phrase.
 */
using Movra.App.Screens.Prescriptions;

namespace Movra.App.Tests.Prescriptions;

public sealed class PhraseTextTests
{
    /// <summary>
    /// Keys are compared without regard to case, so "X-MINS" finds "x-mins". The phrase "broken" is
    /// no valid format string and must be shown unchanged instead of throwing.
    /// </summary>
    private readonly Dictionary<string, string> phrases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["x-mins"] = "{0} min",
        ["plain"] = "No value here",
        ["broken"] = "Oops {",
    };

    private PhraseText New() => new(k => phrases.TryGetValue(k, out var p) ? p : "");

    [Theory]
    [InlineData("x-mins", "5", "5 min")]
    [InlineData("X-MINS", "5", "5 min")]
    [InlineData("plain", "5", "No value here")]
    [InlineData("broken", "5", "Oops {")]
    [InlineData("plain", null, "No value here")]
    public void A_phrase_shows_with_its_value_put_in(string key, string? value, string shown)
    {
        var t = New();
        t.SetKey(key, value);
        Assert.Equal(shown, t.Text);
    }

    [Fact]
    public void A_missing_phrase_keeps_the_text_unless_the_key_is_to_be_shown()
    {
        var t = New();
        t.SetKey("plain");
        t.SetKey("missing-key");
        Assert.Equal("No value here", t.Text);
        // The key appears only when it is set again, now that showKey is on.
        t.showKey = true;
        t.SetKey("missing-key");
        Assert.Equal("missing-key", t.Text);
    }

    [Fact]
    public void A_language_change_refreshes_a_phrase_but_leaves_a_direct_text()
    {
        var phrase = New();
        var direct = New();
        phrase.SetKey("x-mins", "3");
        direct.SetKey("x-mins", "3");
        // Setting a text directly lets go of the key, so the later refresh has nothing to
        // translate and "-" stays.
        direct.SetText("-");

        phrases["x-mins"] = "{0} Minuten";
        phrase.ShowTranslation();
        direct.ShowTranslation();
        Assert.Equal(("3 Minuten", "-"), (phrase.Text, direct.Text));
    }
}
