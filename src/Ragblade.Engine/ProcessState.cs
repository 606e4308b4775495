using System.Reflection;
using System.Runtime.CompilerServices;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Platform;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine;

/// <summary>
/// What outlives a runtime in the process: physics settings, the shared random generator, the data folder,
/// the main camera, the haptics count, the debug console, and the statics of game code (singletons' instances, registries).
/// The composition root resets all of it whenever it makes a runtime, so no run inherits the last one's.
/// </summary>
public static class ProcessState
{
    private static readonly Dictionary<Assembly, FieldInfo[]> s_statics = new();

    /// <summary>The engine's own process-wide state back to its start: settings at their defaults, the generator seeded.</summary>
    public static void Reset(int seed, string? dataFolder)
    {
        PhysicsSettings.Reset();
        Rng.Seed(seed);
        DataStore.OverrideDataFolder(dataFolder);
        Camera.ForgetMain();
        Haptics.Reset();
        DevConsole.DebugConsole.ForgetInstance();
    }

    /// <summary>
    /// Every static field of the assembly's types that is neither constant nor read-only returns to its
    /// default (null, 0, false): a value meant to stay belongs in a <c>const</c> or a <c>static readonly</c>.
    /// </summary>
    public static void ClearStatics(Assembly assembly)
    {
        FieldInfo[] fields;
        lock (s_statics)
        {
            if (!s_statics.TryGetValue(assembly, out fields!))
            {
                fields = FindStatics(assembly);
                s_statics[assembly] = fields;
            }
        }
        foreach (FieldInfo f in fields) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
    }

    /// <summary>The fields <see cref="ClearStatics"/> clears.</summary>
    public static IReadOnlyList<FieldInfo> StaticsOf(Assembly assembly)
    {
        ClearStatics(assembly);
        lock (s_statics) return s_statics[assembly];
    }

    private static FieldInfo[] FindStatics(Assembly assembly)
    {
        var found = new List<FieldInfo>();
        foreach (Type type in assembly.GetTypes())
        {
            // Generic definitions have no fields to set; compiler-made types hold only caches of lambdas.
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !f.IsInitOnly) found.Add(f);
        }
        found.Sort((a, b) => string.CompareOrdinal(a.DeclaringType!.FullName + "." + a.Name, b.DeclaringType!.FullName + "." + b.Name));
        return found.ToArray();
    }
}
