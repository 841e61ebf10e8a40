/*
 * Checks RichText, which turns tagged text into the label's slash commands, splits off a sized
 * first line as a heading, or strips the tags. The cases are pure string comparisons and share no
 * state.
 */
using Movra.App.Shell;

namespace Movra.App.Tests.Shell;

public sealed class RichTextTests
{
    /// <summary>
    /// Sizes are rescaled: 21 becomes px35 and 16 becomes px27, which fits a factor of 5/3 rounded.
    /// Literal slashes are doubled so the label does not read them as commands, and unknown tags
    /// such as &lt;this&gt; pass through.
    /// </summary>
    [Theory]
    [InlineData("<Size=21>A message</Size>\nWell done", "/f[px35]A message/fd\nWell done")]
    [InlineData("<size=16>small</size>", "/f[px27]small/fd")]
    [InlineData("Open http://a.b/c on 1/2", "Open http:////a.b//c on 1//2")]
    [InlineData("<color=#cc0000>red</color> text", "/c[#cc0000]red/cd text")]
    [InlineData("<b>bold</b> and <i>slanted</i>", "bold and slanted")]
    [InlineData("a <Size=abc>b</Size> c", "a b/fd c")]
    [InlineData("keep <this> & <that>", "keep <this> & <that>")]
    [InlineData("", "")]
    public void Tags_become_label_commands_and_other_slashes_stay_slashes(string tagged, string label) =>
        Assert.Equal(label, RichText.ToLabelText(tagged));

    /// <summary>
    /// Leading spaces are skipped, and the heading runs to the closing tag, so it may itself hold a
    /// newline.
    /// </summary>
    [Theory]
    [InlineData("<Size=21>A message</Size>\nWell done", 35f, "A message", "Well done")]
    [InlineData("  <size=16>Only a heading</size>", 27f, "Only a heading", "")]
    [InlineData("<Size=21>Two\nlines</Size>\nbody\nmore", 35f, "Two\nlines", "body\nmore")]
    public void A_sized_first_line_splits_off_as_a_heading(string tagged, float px, string heading, string body) =>
        Assert.Equal((px, heading, body), RichText.SplitHeading(tagged));

    [Theory]
    [InlineData("No heading here")]
    [InlineData("Text first <Size=21>then size</Size>")]
    [InlineData("<Size=big>x</Size>")]
    [InlineData("")]
    public void Text_without_a_leading_sized_line_has_no_heading(string tagged) => Assert.Null(RichText.SplitHeading(tagged));

    [Fact]
    public void Plain_text_drops_the_tags() =>
        Assert.Equal("Title\nbody", RichText.Plain("<Size=21>Title</Size>\nbody"));
}
