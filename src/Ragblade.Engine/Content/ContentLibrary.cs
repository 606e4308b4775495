using System.Text.Json;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Content;

/// <summary>
/// The game's content on disk: settings assets (Settings/*.json), templates (Templates/*.json, or built by
/// registered code builders), scenes (Scenes/*.json) and the build list (Scenes/build.json). Assets and
/// templates load on first use and are kept; every file is validated as it loads.
/// </summary>
public sealed class ContentLibrary : IContentResolver
{
    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<ContentLibrary, SceneObject>> _builders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    // Templates being built, outermost first: a template that reaches itself again is an error, not a loop.
    private readonly List<string> _templateChain = new();

    public ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"Content folder '{Root}' does not exist.");
    }

    public string Root { get; }

    public SceneObject? FindObject(string path) => null;

    public string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    /// <summary>Registers code that builds a template (bodies whose layout is computed rather than listed).</summary>
    public void RegisterTemplateBuilder(string name, Func<ContentLibrary, SceneObject> build) => _builders[name] = build;

    /// <summary>Registers an asset made by code (pictures computed from other content) under a name settings can refer to.</summary>
    public void RegisterAsset(string name, Asset asset)
    {
        asset.AssetName = name;
        _assets[name] = asset;
    }

    public T Asset<T>(string name) where T : Asset =>
        (T?)FindAsset(name, typeof(T)) ?? throw new ContentException($"Settings/{name}.json", null, null, $"no {typeof(T).Name} asset named '{name}'");

    public Asset? FindAsset(string name, Type expected)
    {
        if (_assets.TryGetValue(name, out Asset? cached))
            return expected.IsInstanceOfType(cached) ? cached : throw new ContentException($"Settings/{name}.json", null, "type", $"asset '{name}' is a {cached.GetType().Name}, not a {expected.Name}");
        if (!IsContentName(name)) return null;
        string path = Path.Combine(Root, "Settings", name + ".json");
        if (!File.Exists(path)) return null;
        string file = Relative(path);
        if (!_loading.Add("asset:" + name)) throw new ContentException(file, null, null, "the asset refers to itself");
        try
        {
            using JsonDocument doc = Parse(path);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
                throw new ContentException(file, null, "type", "a settings file needs a \"type\"");
            Type type = TypeRegistry.Find(typeName.GetString()!, out string? problem) ?? throw new ContentException(file, null, "type", problem!);
            if (!typeof(Asset).IsAssignableFrom(type)) throw new ContentException(file, null, "type", $"'{type.Name}' is not a settings asset type");
            if (!expected.IsAssignableFrom(type)) throw new ContentException(file, null, "type", $"asset '{name}' is a {type.Name}, not a {expected.Name}");
            var asset = (Asset)Activator.CreateInstance(type)!;
            asset.AssetName = name;
            if (root.TryGetProperty("fields", out JsonElement fields)) new FieldBinder(file, this).Bind(asset, fields, "");
            if (asset is IValidatedAsset validated)
            {
                string? error = validated.Validate(out string? field);
                if (error != null) throw new ContentException(file, null, field, error);
            }
            _assets[name] = asset;
            return asset;
        }
        finally { _loading.Remove("asset:" + name); }
    }

    public SceneObject? FindTemplate(string name)
    {
        if (_templates.TryGetValue(name, out SceneObject? cached)) return cached;
        if (_templateChain.Contains(name))
            throw new ContentException($"Templates/{name}.json", null, null, $"the template includes or refers to itself ({TemplateCycle(name)})");
        _templateChain.Add(name);
        try
        {
            SceneObject? template = null;
            if (_builders.TryGetValue(name, out Func<ContentLibrary, SceneObject>? build)) template = build(this);
            else
            {
                if (!IsContentName(name)) return null;
                string path = Path.Combine(Root, "Templates", name + ".json");
                if (!File.Exists(path)) return null;
                string file = Relative(path);
                using JsonDocument doc = Parse(path);
                JsonElement root = doc.RootElement;
                var reader = new ObjectFileReader(file, this, live: false);
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("base", out _))
                {
                    // A variant: the base template cloned, with its own overrides, components and children.
                    template = reader.ReadVariant(root, name[(name.LastIndexOf('/') + 1)..]);
                }
                else
                {
                    if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement objects))
                        throw new ContentException(file, null, "objects", "a template file needs an \"objects\" array holding one root object, or a \"base\" template it is a variant of");
                    reader.Read(objects);
                    if (reader.Roots.Count != 1) throw new ContentException(file, null, "objects", "a template holds exactly one root object");
                    template = reader.Roots[0];
                }
            }
            _templates[name] = template;
            return template;
        }
        finally { _templateChain.RemoveAt(_templateChain.Count - 1); }
    }

    /// <summary>The chain of templates being built that includes <paramref name="name"/> again ("A → B → A"), or null.</summary>
    public string? TemplateCycle(string name)
    {
        int start = _templateChain.IndexOf(name);
        return start < 0 ? null : string.Join(" → ", _templateChain.Skip(start).Append(name));
    }

    /// <summary>The build list of Scenes/build.json: scene names, boot scene first.</summary>
    public IReadOnlyList<string> ReadBuildList()
    {
        string path = Path.Combine(Root, "Scenes", "build.json");
        string file = Relative(path);
        if (!File.Exists(path)) throw new ContentException(file, null, null, "the build list is missing");
        using JsonDocument doc = Parse(path);
        if (!doc.RootElement.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, null, "scenes", "expected an array of scene names");
        var names = new List<string>();
        foreach (JsonElement s in scenes.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String) throw new ContentException(file, null, "scenes", "every entry is a scene name");
            string name = s.GetString()!;
            if (!File.Exists(Path.Combine(Root, "Scenes", name + ".json"))) throw new ContentException(file, null, "scenes", $"no scene file Scenes/{name}.json");
            if (names.Contains(name)) throw new ContentException(file, null, "scenes", $"scene '{name}' is listed twice");
            names.Add(name);
        }
        if (names.Count == 0) throw new ContentException(file, null, "scenes", "the build list is empty");
        return names;
    }

    /// <summary>A build list whose entries build each scene from its file when loaded.</summary>
    public SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        foreach (string name in ReadBuildList()) catalog.Add(name, scene => BuildScene(name, scene));
        return catalog;
    }

    /// <summary>Builds a scene's objects from Scenes/{name}.json into the scene being loaded.</summary>
    public void BuildScene(string name, Scene.Scene scene) => ReadScene(name, live: true);

    /// <summary>
    /// Checks one scene file and the templates and settings it refers to, as <see cref="ValidateAll"/> checks
    /// them all; nothing runs, and the templates read stay ready for the scene's build.
    /// </summary>
    public void ValidateScene(string name) => ReadScene(name, live: false);

    private void ReadScene(string name, bool live)
    {
        string path = Path.Combine(Root, "Scenes", name + ".json");
        string file = Relative(path);
        using JsonDocument doc = Parse(path);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out JsonElement objects))
            throw new ContentException(file, null, "objects", "a scene file needs an \"objects\" array");
        var reader = new ObjectFileReader(file, this, live);
        reader.Read(objects);
        if (!live)
            foreach (SceneObject root in reader.Roots) SceneObject.Destroy(root);
    }

    /// <summary>Checks every scene, template and settings file now, so a bad file is reported at start.</summary>
    public void ValidateAll()
    {
        // In name order, so the first error reported is the same on every machine.
        foreach (string path in Directory.EnumerateFiles(Path.Combine(Root, "Settings"), "*.json").Order(StringComparer.Ordinal))
            FindAsset(Path.GetFileNameWithoutExtension(path), typeof(Asset));
        string templates = Path.Combine(Root, "Templates");
        if (Directory.Exists(templates))
            foreach (string path in Directory.EnumerateFiles(templates, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                FindTemplate(Path.ChangeExtension(Path.GetRelativePath(templates, path), null).Replace('\\', '/'));
        foreach (string name in _builders.Keys.Order(StringComparer.Ordinal)) FindTemplate(name);
        // Scenes are read as detached objects: every type, field and reference is checked, nothing runs.
        foreach (string name in ReadBuildList()) ReadScene(name, live: false);
    }

    /// <summary>
    /// A template name is its path under Templates/ without ".json", folders split by '/' ("Rig/Camera Rig");
    /// a name that would leave the folder is no template.
    /// </summary>
    private static bool IsContentName(string name) =>
        name.Length > 0 && !name.Contains('\\') && !Path.IsPathRooted(name) && Array.TrueForAll(name.Split('/'), part => part.Length > 0 && part != "." && part != "..");

    private JsonDocument Parse(string path)
    {
        string file = Relative(path);
        string text;
        try { text = DataStore.ReadAllText(path); }
        catch (IOException e) { throw new ContentException(file, null, null, $"cannot be read: {e.Message}", e); }
        try { return JsonDocument.Parse(text, s_json); }
        catch (JsonException e) { throw new ContentException(file, null, null, $"is not valid JSON: {e.Message}", e); }
    }
}

/// <summary>An asset that checks its own values after loading; returns a problem and the field it concerns, or null.</summary>
public interface IValidatedAsset
{
    string? Validate(out string? field);
}
