/*
 * Pins down how command-line arguments and configuration become app settings, and what a user is
 * told when they cannot. Most cases call AppOptions.Parse directly and compare its result or the
 * exact text of its OptionsException. The rest build the app identity from in-memory
 * configuration, or call Program.Main in the test process and look at its exit code.
 */
using Microsoft.Extensions.Configuration;
using Movra.App.Hosting;

namespace Movra.App.Tests.Hosting;

public sealed class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read_in_either_form()
    {
        // Options take their value after a space or an equals sign. Names with colons are
        // collected as configuration overrides and brought to one form, so
        // "--Logging:LogLevel:Default", "Debug" comes out joined by "=".
        var o = AppOptions.Parse(["--data-dir", "/tmp/d", "--screenshot=/tmp/s.png", "--frames", "5", "--App:ProductName=Test Hare", "--Logging:LogLevel:Default", "Debug"]);

        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("/tmp/s.png", o.Screenshot);
        Assert.Equal(5, o.Frames);
        Assert.Equal(["--App:ProductName=Test Hare", "--Logging:LogLevel:Default=Debug"], o.ConfigOverrides);
    }

    [Fact]
    public void Sixty_frames_are_run_before_a_screenshot_unless_told_otherwise() =>
        Assert.Equal(60, AppOptions.Parse(["--screenshot", "x.png"]).Frames);

    /// <summary>
    /// An option name is not accepted as another option's value, so "--data-dir" followed by
    /// "--screenshot" counts as having none. For the frame count, "0" is a number below the minimum
    /// and "ten" is no number; both get the same message.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--frmaes'", "--frmaes", "5")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a value", "--data-dir", "--screenshot", "x")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--screenshot", "x", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not 'ten'", "--screenshot", "x", "--frames", "ten")]
    [InlineData("--frames only applies with --screenshot", "--frames", "3")]
    [InlineData("--screenshot and --script cannot be combined; use the script's 'shot FILE' command", "--screenshot", "a", "--script", "b")]
    [InlineData("unknown option 'stray'", "stray")]
    public void A_command_line_that_cannot_be_acted_on_is_refused_with_what_to_change(string message, params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => AppOptions.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void An_administration_command_keeps_its_own_arguments_and_still_gets_the_common_options()
    {
        // With allowUnknown, words that would otherwise be refused are gathered in Rest in their
        // given order, while --data-dir and its value are taken out.
        var o = AppOptions.Parse(["add-clinician", "--email", "a@b.c", "--data-dir", "/tmp/d"], allowUnknown: true);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(["add-clinician", "--email", "a@b.c"], o.Rest);
    }

    /// <summary>
    /// Null, empty and blank values all fall back to the defaults, so an empty setting cannot leave
    /// the app without an id or name.
    /// </summary>
    [Theory]
    [InlineData(null, null, "com.movralabs.springhare", "Spring Hare")]
    [InlineData("org.example.clinic", "Clinic Runner", "org.example.clinic", "Clinic Runner")]
    [InlineData("  ", "", "com.movralabs.springhare", "Spring Hare")]
    public void The_app_identity_comes_from_configuration_with_defaults(string? packageId, string? product, string expectedId, string expectedName)
    {
        var values = new Dictionary<string, string?> { ["App:PackageId"] = packageId, ["App:ProductName"] = product };
        var config = new Microsoft.Extensions.Configuration.ConfigurationBuilder().AddInMemoryCollection(values).Build();

        var id = AppServices.IdentityFrom(config);

        Assert.Equal(expectedId, id.PackageId);
        Assert.Equal(expectedName, id.ProductName);
        // The pattern has no end anchor, so a version may carry a suffix: 1.2.3-beta passes, 1.2
        // does not.
        Assert.Matches(@"^\d+\.\d+\.\d+", id.Version);
    }

    /// <summary>
    /// Exit code 2 means the words were not understood, 0 that help was asked for.
    /// </summary>
    [Theory]
    [InlineData(new[] { "nosuchcommand" }, 2)]
    [InlineData(new[] { "help" }, 0)]
    [InlineData(new[] { "--bogus" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void Administration_words_and_bad_options_are_answered_without_opening_a_window(string[] args, int exitCode) =>
        Assert.Equal(exitCode, Program.Main(args));
}
