using Movra.App.Shell;

namespace Movra.App.Tests.Shell;

public sealed class RichTextTests
{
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

    [Fact]
    public void Plain_text_drops_the_tags() =>
        Assert.Equal("Title\nbody", RichText.Plain("<Size=21>Title</Size>\nbody"));
}
