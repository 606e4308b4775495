using System.Reflection;

namespace Ragblade.Tests;

/// <summary>Sets editor-set fields in tests, as content would.</summary>
internal static class Fields
{
    public static T Set<T>(this T target, string name, object? value) where T : class
    {
        for (Type? t = target.GetType(); t != null; t = t.BaseType)
        {
            FieldInfo? f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f == null) continue;
            f.SetValue(target, value);
            return target;
        }
        throw new MissingFieldException(target.GetType().Name, name);
    }

    public static object? Get(this object target, string name)
    {
        for (Type? t = target.GetType(); t != null; t = t.BaseType)
        {
            FieldInfo? f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f.GetValue(target);
        }
        throw new MissingFieldException(target.GetType().Name, name);
    }
}
