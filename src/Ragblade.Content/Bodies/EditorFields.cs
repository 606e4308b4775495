using System.Reflection;

namespace Ragblade.Content.Bodies;

/// <summary>Sets editor-set fields from code builders, as a content file would.</summary>
internal static class EditorFields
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
}
