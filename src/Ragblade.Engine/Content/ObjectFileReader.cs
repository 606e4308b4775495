using System.Numerics;
using System.Text.Json;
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
/// </summary>
public sealed class ObjectFileReader : IContentResolver
{
    private static readonly HashSet<string> s_objectKeys = new() { "name", "layer", "active", "tag", "position", "rotation", "scale", "components", "children" };
    private readonly string _file;
    private readonly IContentResolver _library;
    private readonly List<SceneObject> _roots = new();
    private readonly List<(object Target, JsonElement Fields, string Path)> _pending = new();

    public ObjectFileReader(string file, IContentResolver library)
    {
        _file = file;
        _library = library;
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Reads every object of <paramref name="objects"/>; <paramref name="create"/> makes each object (live or template).</summary>
    public void Read(JsonElement objects, Func<string, Transform?, SceneObject> create)
    {
        if (objects.ValueKind != JsonValueKind.Array) throw new ContentException(_file, null, "objects", "expected an array of objects");
        foreach (JsonElement element in objects.EnumerateArray()) _roots.Add(ReadObject(element, null, "", create));
        var binder = new FieldBinder(_file, this);
        foreach ((object target, JsonElement fields, string path) in _pending) binder.Bind(target, fields, path);
        _pending.Clear();
    }

    private SceneObject ReadObject(JsonElement json, Transform? parent, string parentPath, Func<string, Transform?, SceneObject> create)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException(_file, parentPath, null, "each object must be a JSON object");
        string name = json.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (name.Length == 0) throw new ContentException(_file, path, "name", "every object needs a name");
        if (name.Contains('/')) throw new ContentException(_file, path, "name", "an object name may not contain '/'");
        foreach (JsonProperty p in json.EnumerateObject())
            if (!s_objectKeys.Contains(p.Name)) throw new ContentException(_file, path, p.Name, $"unknown object key (known: {string.Join(", ", s_objectKeys)})");

        SceneObject obj = create(name, parent);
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

        if (json.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new ContentException(_file, path, "components", "expected an array");
            foreach (JsonElement c in components.EnumerateArray()) ReadComponent(c, obj, path);
        }
        if (json.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(_file, path, "children", "expected an array");
            foreach (JsonElement child in children.EnumerateArray()) ReadObject(child, obj.Transform, path, create);
        }
        if (json.TryGetProperty("active", out JsonElement active))
        {
            if (!(bool)binder.Convert(active, typeof(bool), path, "active")!) obj.SetActive(false);
        }
        return obj;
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
}
