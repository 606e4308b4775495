/*
 * Maps simple class names to the types content may name. Register scans an assembly once and files
 * its usable types, and Find answers from the result, giving either a type or a problem text. One
 * lock on s_types guards all three collections.
 */
using System.Reflection;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Content;

/// <summary>Component and asset types that content may name, found by their simple class name.</summary>
public static class TypeRegistry
{
    private static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_ambiguous = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_assemblies = new();

    static TypeRegistry() => Register(typeof(TypeRegistry).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (s_types)
        {
            if (!s_assemblies.Add(assembly)) return;
            foreach (Type t in assembly.GetTypes())
            {
                // Interfaces and static classes count as abstract, so they drop out here too;
                // top-level internal types stay.
                if (t.IsAbstract || t.IsGenericTypeDefinition || t.IsNested && !t.IsNestedPublic) continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
                // With A.Door and B.Door, the first keeps its entry, but Find checks s_ambiguous
                // first and returns neither.
                if (s_types.TryGetValue(t.Name, out Type? existing) && existing != t) s_ambiguous.Add(t.Name);
                else s_types[t.Name] = t;
            }
        }
    }

    /// <summary>The assemblies registered so far, in no particular order.</summary>
    public static Assembly[] Assemblies()
    {
        // Copied under the lock, so callers can loop while another thread registers.
        lock (s_types) return s_assemblies.ToArray();
    }

    public static Type? Find(string name, out string? problem)
    {
        lock (s_types)
        {
            problem = null;
            if (s_ambiguous.Contains(name)) { problem = $"type name '{name}' is ambiguous"; return null; }
            if (s_types.TryGetValue(name, out Type? t)) return t;
            problem = $"unknown type '{name}'";
            return null;
        }
    }
}
