/*
 * Copies a scene object hierarchy in two passes. CopyHierarchy first creates every object and a
 * shallow copy of each component, recording original-to-copy pairs in a map; FixReferences then
 * rewrites the copied fields through Remap, which looks targets up in that map. The passes must
 * stay separate, because a component may refer to an object that is copied after it. Clone then
 * places the result in a scene and activates it, while CloneAsTemplate leaves it without a scene
 * and starts nothing.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Cloning;

/// <summary>
/// Clones a hierarchy of scene objects. Each component is copied field by field; references to objects,
/// transforms and components inside the cloned hierarchy are pointed at their copies, references outside
/// it (settings, meshes, scene objects elsewhere) are kept. Lists, arrays, dictionaries, sets and
/// [Serializable] records are copied so that clones never share them; delegates (event subscriptions)
/// start empty.
/// </summary>
public static class ObjectCloner
{
    /// <summary>
    /// MemberwiseClone is protected, so reflection is needed to call it on other objects. It copies
    /// every field and runs no constructor.
    /// </summary>
    private static readonly MethodInfo s_memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    /// <summary>
    /// Fields to rewrite per type, kept so that reflection walks a type once; read and written only
    /// under the lock in FieldsOf.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (original.IsDestroyed) throw new ArgumentException($"Cannot clone destroyed object '{original.Name}'.");
        Runtime runtime = Runtime.Require();
        Scene.Scene scene = parent?.SceneObject.Scene ?? runtime.TargetSceneForNewObjects;
        // Keyed by identity, so that two distinct records that compare as equal still get a copy
        // each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();

        SceneObject copy = CopyHierarchy(original, scene, map, pairs);
        foreach ((Component from, Component to) in pairs) FixReferences(to, map);

        if (parent != null) copy.Transform.SetParentDirect(parent);
        else scene.Roots.Add(copy);
        // Placement follows parenting, so the setters act on the copy under its final parent. A
        // null argument skips its setter.
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;

        // Activation comes last, when references, parent and placement are all in place. It is
        // skipped while the scene is still building or when the copy is inactive in its hierarchy.
        if (!scene.IsBuilding && copy.ActiveInHierarchy) runtime.Lifecycle.ActivateHierarchy(copy);
        return copy;
    }

    /// <summary>
    /// Clones <paramref name="original"/> into a template hierarchy (no scene, no life points), under
    /// <paramref name="parent"/> when given (a template object): how template files that place other
    /// templates are built.
    /// </summary>
    public static SceneObject CloneAsTemplate(SceneObject original, Transform? parent)
    {
        if (original.IsDestroyed) throw new ArgumentException($"Cannot clone destroyed object '{original.Name}'.");
        if (parent != null && parent.SceneObject.Scene != null) throw new InvalidOperationException("A template child must have a template parent.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        SceneObject copy = CopyHierarchy(original, null, map, pairs);
        foreach ((Component from, Component to) in pairs) FixReferences(to, map);
        if (parent != null) copy.Transform.SetParentDirect(parent);
        return copy;
    }

    /// <summary>
    /// Copies one object and recurses into its children, adding to the shared map and pairs. The
    /// copied component fields still point at the originals until FixReferences runs.
    /// </summary>
    private static SceneObject CopyHierarchy(SceneObject source, Scene.Scene? scene, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        SceneObject copy = SceneObject.CreateForClone(source.Name, scene);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        if (!source.ActiveSelf) copy.SetActiveSilently(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        // Mapped next to its object, since a field may hold either one.
        map[source.Transform] = copy.Transform;

        foreach (Component c in source.Components)
        {
            // A destroyed component gets no copy and no map entry, so a field that refers to it
            // keeps the old reference.
            if (c.IsDestroyed) continue;
            var clone = (Component)s_memberwiseClone.Invoke(c, null)!;
            // The shallow copy carries over the original's state, so it is reset before it is
            // attached to the new object.
            clone.ResetForClone();
            copy.AddComponentSilently(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (Transform child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            SceneObject childCopy = CopyHierarchy(child.SceneObject, scene, map, pairs);
            childCopy.Transform.SetParentDirect(copy.Transform);
        }
        return copy;
    }

    /// <summary>
    /// The target is already a shallow copy, so each value read here belongs to the original and is
    /// replaced in place. Records reach this method too, through Remap.
    /// </summary>
    private static void FixReferences(object target, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(target.GetType()))
        {
            object? value = f.GetValue(target);
            if (value == null) continue;
            f.SetValue(target, Remap(value, f.FieldType, map));
        }
    }

    /// <summary>
    /// Returns what the clone should hold in place of the value: a mapped copy, a new collection or
    /// record, null, or the value itself when it is to be shared.
    /// </summary>
    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // A kept delegate would let the clone call the original's subscribers.
            case Delegate: return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
        }
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType) return value;
        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            // Elements go through the same rules: an array of a cloned child and an outside object
            // becomes the child's copy and that same outside object. Collections are not put in
            // the map, so two fields sharing one array get separate arrays.
            for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), element, map), i);
            return copy;
        }
        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                Type element = type.GetGenericArguments()[0];
                foreach (object? item in source) copy.Add(Remap(item, element, map));
                return copy;
            }
            if (definition == typeof(Dictionary<,>))
            {
                var source = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                Type[] args = type.GetGenericArguments();
                // Keys are remapped as well, so an entry keyed by a cloned component is found
                // under its copy.
                foreach (DictionaryEntry e in source) copy[Remap(e.Key, args[0], map)!] = Remap(e.Value, args[1], map);
                return copy;
            }
            if (definition == typeof(HashSet<>) || definition == typeof(Queue<>) || definition == typeof(Stack<>))
            {
                // Runtime bookkeeping: a fresh, empty collection.
                return Activator.CreateInstance(type);
            }
        }
        // Assets are excluded even when marked [Serializable], so they stay shared between clones.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Asset).IsAssignableFrom(type))
        {
            if (map.TryGetValue(value, out object? done)) return done;
            object copy = s_memberwiseClone.Invoke(value, null)!;
            // Entered before its fields are followed, so records that refer to each other in a
            // circle end at the map lookup above, and a record held by two components stays one
            // shared copy.
            map[value] = copy;
            FixReferences(copy, map);
            return copy;
        }
        // Assets and classes without [Serializable] end here and are shared with the original.
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out FieldInfo[]? cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up the base types because DeclaredOnly lists one level at a time, and private
            // base fields would otherwise be missed. It stops at Component, whose own fields are
            // never rewritten here.
            for (Type? t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields of reference types stay in the list, so a readonly List is
                    // still replaced by a copy of its own.
                    if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                    // The shallow copy already holds the right value for these.
                    if (f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
                    if (f.FieldType.IsValueType && !ContainsReferences(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            FieldInfo[] result = list.ToArray();
            s_fields[type] = result;
            return result;
        }
    }

    private static bool ContainsReferences(Type valueType) =>
        valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType);
}
