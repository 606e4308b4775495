using Ragblade.Engine.Serialization;

namespace Ragblade.Content.Bodies;

/// <summary>Sets editor-set fields from code builders, as a content file would.</summary>
internal static class EditorFields
{
    public static T Set<T>(this T target, string name, object? value) where T : class
    {
        FieldAccess.Set(target, name, value);
        return target;
    }
}
