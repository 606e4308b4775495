using System.Reflection;

namespace Ragblade.Engine.Serialization;

/// <summary>
/// Which fields of a type are stored: instance fields that are public or marked [Serialized],
/// base class first, each class in declaration order; never statics, constants, delegates or events.
/// </summary>
public static class StoredFields
{
    private static readonly Dictionary<Type, FieldInfo[]> s_cache = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(type, out FieldInfo[]? cached)) return cached;
            var chain = new List<Type>();
            for (Type? t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var fields = new List<FieldInfo>();
            foreach (Type t in chain)
            {
                FieldInfo[] own = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                Array.Sort(own, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                foreach (FieldInfo f in own)
                    if (IsStored(f)) fields.Add(f);
            }
            FieldInfo[] result = fields.ToArray();
            s_cache[type] = result;
            return result;
        }
    }

    public static bool IsStored(FieldInfo f)
    {
        if (f.IsStatic || f.IsLiteral || f.IsInitOnly && !f.IsPublic) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        if (f.IsDefined(typeof(NotSerializedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        if (f.Name.Contains('<')) return false; // compiler-made backing fields
        return f.IsPublic || f.IsDefined(typeof(SerializedAttribute));
    }
}
