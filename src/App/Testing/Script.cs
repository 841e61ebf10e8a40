namespace Movra.App.Testing;

/// <summary>A script that cannot run as written; carries the line it is about.</summary>
public sealed class ScriptException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>One line of a script: its number, its words and its full text.</summary>
public sealed record ScriptLine(int Number, string Text, string Command, IReadOnlyList<string> Args)
{
    /// <summary>The text after the command and <paramref name="skip"/> more words, spaces kept (for TEXT and VALUE).</summary>
    public string RestAfter(int skip)
    {
        var t = Text;
        int pos = 0;
        for (int word = 0; word <= skip; word++)
        {
            while (pos < t.Length && char.IsWhiteSpace(t[pos])) pos++;
            while (pos < t.Length && !char.IsWhiteSpace(t[pos])) pos++;
        }
        while (pos < t.Length && char.IsWhiteSpace(t[pos])) pos++;
        return t[pos..];
    }
}

/// <summary>What a command reports each frame it runs.</summary>
public readonly record struct StepResult(StepStatus Status, string? Found = null)
{
    public static readonly StepResult Running = new(StepStatus.Running);
    public static readonly StepResult Done = new(StepStatus.Done);
    public static StepResult Fail(string found) => new(StepStatus.Failed, found);
}

public enum StepStatus { Running, Done, Failed }

/// <summary>A parsed command. <see cref="Step"/> is called once per frame until it is done or fails.</summary>
public abstract class ScriptStep(ScriptLine line)
{
    public ScriptLine Line { get; } = line;

    /// <summary>Frames this command has run so far (0 on its first frame).</summary>
    public int Frame { get; internal set; }

    public abstract StepResult Step(ScriptContext ctx);
}

/// <summary>A parsed script.</summary>
public sealed record Script(string Path, IReadOnlyList<ScriptStep> Steps)
{
    /// <summary>Reads and parses <paramref name="path"/>; blank lines and lines starting with # are skipped.</summary>
    public static Script Load(string path, ScriptCommands? commands = null)
    {
        commands ??= ScriptCommands.Default;
        var steps = new List<ScriptStep>();
        var lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var line = new ScriptLine(i + 1, text, words[0], words[1..]);
            steps.Add(commands.Parse(line));
        }
        return new Script(path, steps);
    }
}
