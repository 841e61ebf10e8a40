/*
 * Checks that FolderPath.Below returns the normalised full path of a name under a root, and null
 * when the name leads elsewhere. The cases are Unix paths, so both theories return early on
 * Windows.
 */
using Movra.Common.Files;

namespace Movra.Common.Tests.Files;

public sealed class FolderPathTests
{
    [Theory]
    [InlineData("/srv/assets", "pic.svg", "/srv/assets/pic.svg")]
    [InlineData("/srv/assets/", "sub/pic.svg", "/srv/assets/sub/pic.svg")]
    [InlineData("/srv/assets", "sub/../pic.svg", "/srv/assets/pic.svg")]
    [InlineData("/", "etc", "/etc")]
    public void A_name_inside_the_folder_gives_its_full_path(string root, string name, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, FolderPath.Below(root, name));
    }

    /// <summary>
    /// "." gives the folder itself, which does not count as below it. "../assets-other/pic.svg"
    /// resolves to a path that begins with the text "/srv/assets", so a bare prefix comparison
    /// would wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData("/srv/assets", "../secret")]
    [InlineData("/srv/assets", "sub/../../secret")]
    [InlineData("/srv/assets", "/etc/passwd")]
    [InlineData("/srv/assets", ".")]
    [InlineData("/srv/assets", "../assets-other/pic.svg")]
    public void A_name_leading_outside_the_folder_gives_none(string root, string name)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Null(FolderPath.Below(root, name));
    }
}
