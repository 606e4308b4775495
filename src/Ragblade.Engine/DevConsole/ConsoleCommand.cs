namespace Ragblade.Engine.DevConsole;

/// <summary>One command of the debug console: its name, what it does, and the call that runs it.</summary>
public sealed class ConsoleCommand
{
    public ConsoleCommand(string name, string description, Func<string[], string?> run)
    {
        Name = name;
        Description = description;
        Run = run;
    }

    public string Name { get; }
    public string Description { get; }
    public Func<string[], string?> Run { get; }
}
