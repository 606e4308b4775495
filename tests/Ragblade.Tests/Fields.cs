using Ragblade.Engine.Serialization;

namespace Ragblade.Tests;

/// <summary>Sets editor-set fields in tests, as content would.</summary>
internal static class Fields
{
    public static T Set<T>(this T target, string name, object? value) where T : class
    {
        FieldAccess.Set(target, name, value);
        return target;
    }

    public static object? Get(this object target, string name) => FieldAccess.Get(target, name);
}
