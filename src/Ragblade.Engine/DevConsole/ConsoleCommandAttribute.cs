namespace Ragblade.Engine.DevConsole;

/// <summary>
/// Registers a static method as a debug console command. The method takes nothing or the command's
/// arguments as a string array, and returns nothing or the text to answer with.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ConsoleCommandAttribute : Attribute
{
    public ConsoleCommandAttribute(string name, string description)
    {
        Name = name;
        Description = description;
    }

    public string Name { get; }
    public string Description { get; }
}
