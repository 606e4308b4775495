using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ragblade.Engine.Cloning;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Content;

/// <summary>
/// Builds scene objects from the objects array of a scene or template file. Objects and components are
/// made first, then fields are set, so a field may refer to any object of the file.
/// <code>
/// { "name": "Spawner", "layer": 0, "active": true, "tag": "",
///   "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///   "components": [ { "type": "PlayerSpawner", "enabled": true, "fields": { "_spawnPoint": { "object": "Spawn" } } } ],
///   "children": [ ... ] }
/// </code>
/// An object may instead be an instance of a template: a clone of it (the same cloning as at run time),
/// placed and renamed, with overrides of its components' fields by the path of the object inside the
/// template ("" for the instance's root) and the component type, extra components on its root and extra
/// children under it:
/// <code>
/// { "name": "Enemy 1", "template": "Simple Enemy", "position": [3, 0, 0], "active": true,
///   "overrides": { "Body/Weapon": { "MeleeWeapon": { "_damage": 2 } } },
///   "components": [ ... ], "children": [ ... ] }
/// </code>
/// </summary>
public sealed class ObjectFileReader : IContentResolver
{
    private static readonly HashSet<string> s_objectKeys = new() { "name", "layer", "active", "tag", "position", "rotation", "scale", "components", "children" };
    private static readonly HashSet<string> s_instanceKeys = new() { "name", "template", "layer", "active", "tag", "position", "rotation", "scale", "overrides", "components", "children" };
    private static readonly HashSet<string> s_variantKeys = new() { "base", "name", "layer", "active", "tag", "position", "rotation", "scale", "overrides", "components", "children" };
    private readonly string _file;
    private readonly IContentResolver _library;
    private readonly bool _live;
    private readonly List<SceneObject> _roots = new();
    private readonly List<(object Target, JsonElement Fields, string Path)> _pending = new();

    /// <param name="live">Objects go into the scene being built (else they are template objects, outside every scene).</param>
    public ObjectFileReader(string file, IContentResolver library, bool live)
    {
        _file = file;
        _library = library;
        _live = live;
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Reads every object of <paramref name="objects"/>, then sets every field.</summary>
    public void Read(JsonElement objects)
    {
        if (objects.ValueKind != JsonValueKind.Array) throw new ContentException(_file, null, "objects", "expected an array of objects");
        foreach (JsonElement element in objects.EnumerateArray()) _roots.Add(ReadObject(element, null, ""));
        BindPending();
        CheckObjects(_roots, "");
    }

    /// <summary>
    /// Reads a template file that is a variant of another: <paramref name="variant"/> holds "base" (the
    /// template it starts from) and the instance keys; its root is named <paramref name="defaultName"/>
    /// unless it gives a "name".
    /// </summary>
    public SceneObject ReadVariant(JsonElement variant, string defaultName)
    {
        SceneObject root = ReadInstance(variant, "base", s_variantKeys, defaultName, null, "");
        _roots.Add(root);
        BindPending();
        CheckObjects(_roots, "");
        return root;
    }

    private void BindPending()
    {
        var binder = new FieldBinder(_file, this);
        foreach ((object target, JsonElement fields, string path) in _pending) binder.Bind(target, fields, path);
        _pending.Clear();
    }

    /// <summary>
    /// Once every field is set: sibling names are unique (object paths name objects by their names, so two
    /// of one name would make a path ambiguous), components that check their own values accept them, and a
    /// collider's object has a world scale above 0 on every axis (a flat or mirrored shape breaks the physics;
    /// an object without collider may be scaled to 0 to pop in later).
    /// </summary>
    private void CheckObjects(IReadOnlyList<SceneObject> siblings, string parentPath)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (SceneObject obj in siblings)
        {
            string path = PathOf(parentPath, obj.Name);
            if (!seen.Add(obj.Name))
                throw new ContentException(_file, path, "name", $"another object beside it is named '{obj.Name}' too, so its path is ambiguous; give each a name of its own");
            foreach (Component component in obj.Components)
            {
                if (component is IValidatedComponent checkedComponent && checkedComponent.Validate(out string? field) is string problem)
                    throw new ContentException(_file, path, field == null ? null : $"{component.GetType().Name}.{field}", problem);
                if (component is Physics.Collider)
                {
                    Vector3 scale = obj.Transform.LossyScale;
                    for (int i = 0; i < 3; i++)
                        if (!(scale[i] > 0f))
                            throw new ContentException(_file, path, $"scale[{i}]",
                                $"an object with a {component.GetType().Name} needs a scale above 0 (with its parents'), got {scale[i].ToString(CultureInfo.InvariantCulture)}");
                }
            }
            var children = new List<SceneObject>();
            foreach (Transform child in obj.Transform.Children) children.Add(child.SceneObject);
            CheckObjects(children, path);
        }
    }

    private static string PathOf(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    private SceneObject ReadObject(JsonElement json, Transform? parent, string parentPath)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException(_file, parentPath, null, "each object must be a JSON object");
        if (json.TryGetProperty("template", out _)) return ReadInstance(json, "template", s_instanceKeys, null, parent, parentPath);

        string name = ReadName(json, parentPath, null);
        string path = PathOf(parentPath, name);
        CheckKeys(json, s_objectKeys, path, "object");

        SceneObject obj = _live ? SceneObject.Create(name, parent) : SceneObject.CreateTemplate(name, parent);
        ReadPlacement(json, obj, path);
        ReadComponents(json, obj, path);
        ReadChildren(json, obj, path);
        ReadActive(json, obj, path);
        return obj;
    }

    private SceneObject ReadInstance(JsonElement json, string templateKey, HashSet<string> keys, string? defaultName, Transform? parent, string parentPath)
    {
        JsonElement templateName = json.GetProperty(templateKey);
        string? given = json.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        // Unnamed, an instance takes its template's name (the last part of "Folder/Name").
        string named = given ?? defaultName ?? (templateName.ValueKind == JsonValueKind.String ? templateName.GetString()!.Split('/')[^1] : "");
        string name = ReadName(json, parentPath, named);
        string path = PathOf(parentPath, name);
        CheckKeys(json, keys, path, templateKey == "base" ? "variant" : "instance");
        if (templateName.ValueKind != JsonValueKind.String || templateName.GetString()!.Length == 0)
            throw new ContentException(_file, path, templateKey, "expected the name of a template");

        string template = templateName.GetString()!;
        string? cycle = _library.TemplateCycle(template);
        if (cycle != null) throw new ContentException(_file, path, templateKey, $"template '{template}' includes itself ({cycle})");
        SceneObject source = _library.FindTemplate(template) ?? throw new ContentException(_file, path, templateKey, $"no template named '{template}'");

        SceneObject obj = _live ? ObjectCloner.Clone(source, parent, null, null) : ObjectCloner.CloneAsTemplate(source, parent);
        obj.Name = name;
        ReadPlacement(json, obj, path);
        if (json.TryGetProperty("overrides", out JsonElement overrides)) ReadOverrides(overrides, obj, path, template);
        ReadComponents(json, obj, path);
        ReadChildren(json, obj, path);
        ReadActive(json, obj, path);
        return obj;
    }

    /// <summary>{"Path/In/Template": {"ComponentType": {fields}}}; fields are set with the rest of the file's fields.</summary>
    private void ReadOverrides(JsonElement overrides, SceneObject instance, string instancePath, string template)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw new ContentException(_file, instancePath, "overrides", "expected an object keyed by the path of an object inside the template");
        foreach (JsonProperty target in overrides.EnumerateObject())
        {
            string inner = target.Name;
            string objectPath = inner.Length == 0 ? instancePath : instancePath + "/" + inner;
            SceneObject? obj = inner.Length == 0 ? instance : instance.Transform.Find(inner)?.SceneObject;
            if (obj == null) throw new ContentException(_file, objectPath, "overrides", $"template '{template}' has no object '{inner}'");
            if (target.Value.ValueKind != JsonValueKind.Object)
                throw new ContentException(_file, objectPath, "overrides", "expected an object keyed by component type");
            foreach (JsonProperty component in target.Value.EnumerateObject())
                _pending.Add((OverriddenComponent(obj, component.Name, objectPath, template), component.Value, objectPath));
        }
    }

    /// <summary>"Type" is the object's first component of that type, "Type[n]" the one after n others of it.</summary>
    private Component OverriddenComponent(SceneObject obj, string key, string objectPath, string template)
    {
        string typeName = key;
        int index = 0;
        int open = key.IndexOf('[');
        if (open > 0 && key.EndsWith(']'))
        {
            typeName = key[..open];
            if (!int.TryParse(key.AsSpan(open + 1, key.Length - open - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index))
                throw new ContentException(_file, objectPath, key, "expected \"Type\" or \"Type[n]\" with n a whole number from 0");
        }
        Type type = TypeRegistry.Find(typeName, out string? problem) ?? throw new ContentException(_file, objectPath, key, problem!);
        int seen = 0;
        foreach (Component c in obj.AllComponents)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed && seen++ == index) return c;
        throw new ContentException(_file, objectPath, key, seen == 0
            ? $"object '{obj.Name}' of template '{template}' has no {type.Name} component"
            : $"object '{obj.Name}' of template '{template}' has {seen} {type.Name} component(s), so no {key}");
    }

    private string ReadName(JsonElement json, string parentPath, string? fallback)
    {
        string name = json.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallback ?? "";
        string path = PathOf(parentPath, name);
        if (name.Length == 0) throw new ContentException(_file, path, "name", "every object needs a name");
        if (name.Contains('/')) throw new ContentException(_file, path, "name", "an object name may not contain '/'");
        return name;
    }

    private void CheckKeys(JsonElement json, HashSet<string> keys, string path, string what)
    {
        foreach (JsonProperty p in json.EnumerateObject())
            if (!keys.Contains(p.Name)) throw new ContentException(_file, path, p.Name, $"unknown {what} key (known: {string.Join(", ", keys)})");
    }

    private void ReadPlacement(JsonElement json, SceneObject obj, string path)
    {
        var binder = new FieldBinder(_file, this);
        if (json.TryGetProperty("layer", out JsonElement layer))
        {
            int value = (int)binder.Convert(layer, typeof(int), path, "layer")!;
            if (value is < 0 or > 31) throw new ContentException(_file, path, "layer", $"layer must be 0 to 31, got {value}");
            obj.Layer = value;
        }
        if (json.TryGetProperty("tag", out JsonElement tag)) obj.Tag = (string?)binder.Convert(tag, typeof(string), path, "tag") ?? "";
        if (json.TryGetProperty("position", out JsonElement position)) obj.Transform.LocalPosition = (Vector3)binder.Convert(position, typeof(Vector3), path, "position")!;
        if (json.TryGetProperty("rotation", out JsonElement rotation)) obj.Transform.LocalRotation = Rotation.Euler((Vector3)binder.Convert(rotation, typeof(Vector3), path, "rotation")!);
        if (json.TryGetProperty("scale", out JsonElement scale)) obj.Transform.LocalScale = (Vector3)binder.Convert(scale, typeof(Vector3), path, "scale")!;
    }

    private void ReadComponents(JsonElement json, SceneObject obj, string path)
    {
        if (!json.TryGetProperty("components", out JsonElement components)) return;
        if (components.ValueKind != JsonValueKind.Array) throw new ContentException(_file, path, "components", "expected an array");
        foreach (JsonElement c in components.EnumerateArray()) ReadComponent(c, obj, path);
    }

    private void ReadChildren(JsonElement json, SceneObject obj, string path)
    {
        if (!json.TryGetProperty("children", out JsonElement children)) return;
        if (children.ValueKind != JsonValueKind.Array) throw new ContentException(_file, path, "children", "expected an array");
        foreach (JsonElement child in children.EnumerateArray()) ReadObject(child, obj.Transform, path);
    }

    private void ReadActive(JsonElement json, SceneObject obj, string path)
    {
        if (!json.TryGetProperty("active", out JsonElement active)) return;
        obj.SetActive((bool)new FieldBinder(_file, this).Convert(active, typeof(bool), path, "active")!);
    }

    private void ReadComponent(JsonElement json, SceneObject obj, string path)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentException(_file, path, "components", "each component needs a \"type\"");
        Type type = TypeRegistry.Find(typeName.GetString()!, out string? problem) ?? throw new ContentException(_file, path, "type", problem!);
        if (!typeof(Component).IsAssignableFrom(type)) throw new ContentException(_file, path, "type", $"'{type.Name}' is not a component");
        foreach (JsonProperty p in json.EnumerateObject())
            if (p.Name is not ("type" or "fields" or "enabled")) throw new ContentException(_file, path, p.Name, "unknown component key (known: type, enabled, fields)");
        Component component;
        try { component = obj.AddComponent(type); }
        catch (MissingMethodException e) { throw new ContentException(_file, path, "type", $"'{type.Name}' cannot be made from content", e); }
        if (json.TryGetProperty("enabled", out JsonElement enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(_file, path, "enabled", "expected true or false");
            component.Enabled = enabled.GetBoolean();
        }
        if (json.TryGetProperty("fields", out JsonElement fields)) _pending.Add((component, fields, path));
    }

    public SceneObject? FindObject(string path)
    {
        string[] parts = path.Split('/');
        foreach (SceneObject root in _roots)
        {
            if (root.Name != parts[0]) continue;
            if (parts.Length == 1) return root;
            Transform? found = root.Transform.Find(string.Join('/', parts, 1, parts.Length - 1));
            if (found != null) return found.SceneObject;
        }
        return null;
    }

    public Asset? FindAsset(string name, Type expected) => _library.FindAsset(name, expected);

    public SceneObject? FindTemplate(string name) => _library.FindTemplate(name);

    public string? TemplateCycle(string name) => _library.TemplateCycle(name);
}
