using System.Reflection;

namespace Ragblade.Engine.Serialization;

/// <summary>Reads and writes an object's instance field by name, searching base classes too (code builders, tests).</summary>
public static class FieldAccess
{
    public static void Set(object target, string name, object? value) => Find(target, name).SetValue(target, value);

    public static object? Get(object target, string name) => Find(target, name).GetValue(target);

    private static FieldInfo Find(object target, string name)
    {
        for (Type? t = target.GetType(); t != null; t = t.BaseType)
        {
            FieldInfo? f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        throw new MissingFieldException(target.GetType().Name, name);
    }
}
