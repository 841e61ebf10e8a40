/*
 * Checks the parts that touch the desktop: opening addresses, choosing folders and detecting a
 * display. The code under test takes its launcher or its environment lookup as a function, so the
 * tests pass in their own and neither start a program nor depend on most of the machine's
 * settings.
 */
using System.Diagnostics;
using Movra.Engine.Hosting;
using Movra.Engine.Platform;

namespace Movra.Engine.Tests.Platform;

public sealed class PlatformTests
{
    /// <summary>
    /// Schemes match in any letter case. The bare path is worth its own row because .NET on Unix
    /// can parse "/etc/passwd" as an absolute file URI, so checking the parsed scheme alone would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("https://movralabs.com/manual", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///home/user/report.pdf", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_https_and_file_addresses_are_opened(string? url, bool opened)
    {
        var launched = new List<ProcessStartInfo>();
        var opener = new UrlOpener(psi => { launched.Add(psi); return true; });

        Assert.Equal(opened, opener.Open(url));
        // Counting launches as well as checking the result proves that a refused address never
        // reaches the launcher.
        Assert.Equal(opened ? 1 : 0, launched.Count);
    }

    [Fact]
    public void The_address_reaches_the_handler_as_one_argument_without_a_shell()
    {
        var psi = UrlOpener.StartInfoFor(new Uri("https://example.org/a b;$(x)"));
        Assert.False(psi.UseShellExecute);
        // The space is escaped by Uri, while ; and $(x) pass unchanged as plain text because no
        // shell reads the argument.
        Assert.Equal("https://example.org/a%20b;$(x)", Assert.Single(psi.ArgumentList));
    }

    [Fact]
    public void A_data_folder_holds_every_file_and_otherwise_the_XDG_folders_are_used()
    {
        var given = AppFolders.Resolve("/tmp/some/dir");
        Assert.Equal("/tmp/some/dir", given.ConfigDir);
        // The trailing slash in the prefix demands a path below the folder, not a sibling whose
        // name merely begins the same way.
        Assert.StartsWith("/tmp/some/dir/", given.SettingsFile);
        Assert.StartsWith("/tmp/some/dir/", given.SaveGameFile);
        Assert.StartsWith("/tmp/some/dir/", given.LogDir);

        // One variable is absolute and gets used; the other is relative and is passed over for the
        // default below HOME.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_CONFIG_HOME"] = "/cfg", ["XDG_DATA_HOME"] = "relative/ignored" };
        var xdg = AppFolders.Resolve(null, k => env.GetValueOrDefault(k));
        Assert.Equal("/cfg/movra", xdg.ConfigDir);
        Assert.Equal("/home/ann/.local/share/movra", xdg.DataDir);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    public void The_display_check_names_a_missing_display(string? display, string? wayland, bool ok)
    {
        // Problem returns null when a display is found. Either variable is enough, and an empty
        // value counts as unset.
        var problem = DisplayCheck.Problem(k => k == "DISPLAY" ? display : k == "WAYLAND_DISPLAY" ? wayland : null);
        Assert.Equal(ok, problem == null);
    }
}
