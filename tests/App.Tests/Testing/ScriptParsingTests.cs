/*
 * Checks the parsing of test scripts: which lines become steps, how their arguments are read, what
 * a mistake reports and how the command table is extended. Text goes through a file private to the
 * test into Script.Load, which parses it all up front. Steps are inspected here but not run.
 */
using Movra.App.Testing;

namespace Movra.App.Tests.Testing;

public sealed class ScriptParsingTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), $"movra-script-{Guid.NewGuid():N}.txt");

    /// <summary>
    /// File.Delete does nothing when the file is missing, so a test that wrote none still cleans
    /// up.
    /// </summary>
    public void Dispose() => File.Delete(path);

    private Script Load(string text)
    {
        File.WriteAllText(path, text);
        return Script.Load(path);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_each_step_remembers_its_line()
    {
        var script = Load("# a comment\n\nwait 3\n   # indented comment\nexpect titleLabel Text Welcome back\ntype nameBox  Ann Smith\nquit\n");

        Assert.Equal([3, 5, 6, 7], script.Steps.Select(s => s.Line.Number));
        // RestAfter(2) passes over two arguments, titleLabel and Text, and returns the remainder
        // with its inner space kept.
        Assert.Equal("Welcome back", script.Steps[1].Line.RestAfter(2));
        // The two spaces before "Ann" in the script separate the arguments and are not part of the
        // value.
        Assert.Equal("Ann Smith", script.Steps[2].Line.RestAfter(1));
    }

    [Theory]
    [InlineData("wait 2\nfly away", 2, "unknown command 'fly'")]
    [InlineData("wait", 1, "'wait' needs N (frames)")]
    [InlineData("wait -1", 1, "'wait' needs a whole number, not '-1'")]
    [InlineData("seconds soon", 1, "'seconds' needs a number of seconds, not 'soon'")]
    [InlineData("waitfor a 1\nwaitfor b x", 2, "'waitfor' needs a number of seconds, not 'x'")]
    [InlineData("key Hyperdrive", 1, "unknown key 'Hyperdrive'")]
    [InlineData("key 13", 1, "unknown key '13'")]
    [InlineData("expect titleLabel Text", 1, "'expect' needs VALUE")]
    [InlineData("click", 1, "'click' needs ID")]
    [InlineData("shot", 1, "'shot' needs FILE")]
    public void A_mistyped_line_is_reported_with_its_number_before_anything_runs(string text, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Load(text));
        Assert.Equal(line, e.Line);
        // Only the start is compared, so a message may go on with further help.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void New_commands_can_be_added_to_the_table()
    {
        var commands = ScriptCommands.CreateDefault();
        // Load accepts "scene" even when given no table, so getting a Noop back shows that the
        // factory registered here was the one used.
        commands.Register("scene", l => new Noop(l));
        File.WriteAllText(path, "scene GameScene\n");

        var script = Script.Load(path, commands);

        Assert.IsType<Noop>(Assert.Single(script.Steps));
    }

    private sealed class Noop(ScriptLine l) : ScriptStep(l)
    {
        public override StepResult Step(ScriptContext ctx) => StepResult.Done;
    }
}
