using Microsoft.Extensions.Configuration;
using Movra.Engine.Platform;

namespace Movra.App.Commands;

/// <summary>What an administration command gets: configuration, the app's folders and where to write.</summary>
public sealed record AdminContext(IConfiguration Configuration, AppFolders Folders, TextWriter Out, TextWriter Error);

/// <summary>An administration command: its word, a one-line summary and what it runs (returns the exit code).</summary>
public sealed record AdminCommand(string Name, string Summary, Func<IReadOnlyList<string>, AdminContext, int> Run);

/// <summary>
/// Administration commands run instead of the window when the first argument is a word, e.g.
/// "Movra.App account add-clinician --email ... --first ... --last ...". Subsystems register theirs in
/// <see cref="CreateDefault"/>; a command is a plain delegate, so libraries that do not know the app can provide one.
/// </summary>
public sealed class AdminCommandRegistry
{
    private readonly SortedDictionary<string, AdminCommand> commands = new(StringComparer.Ordinal);

    /// <summary>The registered commands by name.</summary>
    public IReadOnlyCollection<AdminCommand> Commands => commands.Values;

    /// <summary>Adds a command; a name may be registered once.</summary>
    public void Register(AdminCommand command)
    {
        if (!commands.TryAdd(command.Name, command)) throw new InvalidOperationException($"command '{command.Name}' is already registered");
    }

    public bool TryGet(string name, out AdminCommand command) => commands.TryGetValue(name, out command!);

    /// <summary>True when <paramref name="arg"/> has the form of a command word rather than an option.</summary>
    public static bool IsCommandWord(string arg) => arg.Length > 0 && char.IsLetter(arg[0]);

    /// <summary>The app's commands. The backend's "account" command (add-clinician and the like) is registered here when it exists.</summary>
    public static AdminCommandRegistry CreateDefault()
    {
        var registry = new AdminCommandRegistry();
        registry.Register(new AdminCommand("help", "list the administration commands", (_, ctx) =>
        {
            ctx.Out.WriteLine("Administration commands:");
            foreach (var c in registry.Commands) ctx.Out.WriteLine($"  {c.Name,-10} {c.Summary}");
            return 0;
        }));
        return registry;
    }
}
