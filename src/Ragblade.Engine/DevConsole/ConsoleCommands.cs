using System.Reflection;
using Ragblade.Engine.Content;
using Ragblade.Engine.Diagnostics;

namespace Ragblade.Engine.DevConsole;

/// <summary>
/// The debug console's commands by name: registered from code, or found on static methods marked with
/// <see cref="ConsoleCommandAttribute"/> in the assemblies content registers. Names are matched exactly.
/// </summary>
public static class ConsoleCommands
{
    private static readonly SortedDictionary<string, ConsoleCommand> s_commands = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_searched = new();

    /// <summary>Every command, the marked methods of the assemblies content knows included.</summary>
    public static IEnumerable<ConsoleCommand> All
    {
        get
        {
            DiscoverRegisteredAssemblies();
            return s_commands.Values;
        }
    }

    public static void Register(string name, string description, Func<string[], string?> run)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace))
            throw new ArgumentException($"A console command needs a name without spaces, got '{name}'.", nameof(name));
        s_commands[name] = new ConsoleCommand(name, description, run);
    }

    public static bool Unregister(string name) => s_commands.Remove(name);

    /// <summary>The command of that name, the marked methods of the assemblies content knows included; null when there is none.</summary>
    public static ConsoleCommand? Find(string name)
    {
        DiscoverRegisteredAssemblies();
        return s_commands.TryGetValue(name, out ConsoleCommand? c) ? c : null;
    }

    /// <summary>
    /// Registers the marked methods of every assembly content knows and that was not searched yet. Done when
    /// commands are first looked up rather than as the console is made: searching every type costs the start
    /// about ten milliseconds, and most runs never open the console.
    /// </summary>
    public static void DiscoverRegisteredAssemblies()
    {
        foreach (Assembly assembly in TypeRegistry.Assemblies()) Discover(assembly);
    }

    public static void Discover(Assembly assembly)
    {
        lock (s_searched)
            if (!s_searched.Add(assembly)) return;
        foreach (Type type in assembly.GetTypes())
            foreach (MethodInfo method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                ConsoleCommandAttribute? mark = method.GetCustomAttribute<ConsoleCommandAttribute>();
                if (mark == null) continue;
                Func<string[], string?>? run = Bind(method);
                if (run == null)
                {
                    Log.Warning($"Console command '{mark.Name}' ({type.Name}.{method.Name}) must take nothing or a string array and return nothing or text; it is left out.");
                    continue;
                }
                Register(mark.Name, mark.Description, run);
            }
    }

    private static Func<string[], string?>? Bind(MethodInfo method)
    {
        ParameterInfo[] parameters = method.GetParameters();
        bool takesArguments = parameters.Length == 1 && parameters[0].ParameterType == typeof(string[]);
        if (parameters.Length != 0 && !takesArguments) return null;
        if (method.ReturnType != typeof(void) && method.ReturnType != typeof(string)) return null;
        return arguments =>
        {
            try
            {
                return method.Invoke(null, takesArguments ? new object[] { arguments } : null) as string;
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        };
    }
}
