/*
 * Checks how the script parser treats the scene commands, both well formed and mistyped. Each case
 * writes its text to a temporary file, and Script.Load turns it into steps or throws a
 * ScriptException carrying the line number.
 */
using Movra.App.Testing;

namespace Movra.App.Tests.Testing;

public sealed class SceneCommandParsingTests
{
    /// <summary>
    /// The file is deleted before the caller sees the script, so Load must have read it completely.
    /// </summary>
    private static Script Load(string text)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, text);
            return Script.Load(path);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Scene_commands_sit_beside_the_widget_expectation()
    {
        var script = Load("scene 0LoginScene\nscene GameScene 3.5\nexpect scene 1OfflineDifficultyScene\nexpect titleLabel Text Spring Hare\n");

        Assert.Equal(4, script.Steps.Count);
        Assert.Equal(["scene", "scene", "expect", "expect"], script.Steps.Select(s => s.Line.Command));
        // Both lines begin with "expect", but the word "scene" after it selects a different step
        // type.
        Assert.NotEqual(script.Steps[2].GetType(), script.Steps[3].GetType());
    }

    [Theory]
    [InlineData("scene", "'scene' needs NAME")]
    [InlineData("scene GameScene soon", "'scene' needs a number of seconds, not 'soon'")]
    [InlineData("expect scene", "'expect' needs PROPERTY")]
    public void Bad_scene_commands_fail_at_their_line(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Load("wait 1\n" + line + "\n"));
        Assert.Equal(2, e.Line);
        Assert.Equal(message, e.Message);
    }
}
