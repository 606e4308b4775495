using Ragblade.Engine.Content;

namespace Ragblade.Engine.Physics;

/// <summary>
/// The collision layers as a settings asset (Settings/Physics.json): the layers' names and the pairs of
/// layers that never meet. Every other pair collides.
/// <code>
/// { "type": "PhysicsLayers", "fields": {
///     "Layers": [ { "Index": 0, "Name": "Default" }, { "Index": 8, "Name": "Hero Body" }, ... ],
///     "Ignore": [ ["Hero Gear", "Hero Body"], ... ] } }
/// </code>
/// </summary>
public sealed class PhysicsLayers : Asset, IValidatedAsset
{
    public List<PhysicsLayer> Layers = new();
    public List<string[]> Ignore = new();

    public string? Validate(out string? field)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var indices = new HashSet<int>();
        for (int i = 0; i < Layers.Count; i++)
        {
            PhysicsLayer layer = Layers[i];
            field = $"Layers[{i}]";
            if (layer == null) return "every layer needs an Index and a Name";
            if (layer.Index is < 0 or > 31) return $"layer index must be 0 to 31, got {layer.Index}";
            if (string.IsNullOrWhiteSpace(layer.Name)) return "every layer needs a name";
            if (!indices.Add(layer.Index)) return $"layer {layer.Index} is named twice";
            if (!names.Add(layer.Name)) return $"the name '{layer.Name}' is given to two layers";
        }
        for (int i = 0; i < Ignore.Count; i++)
        {
            field = $"Ignore[{i}]";
            string[]? pair = Ignore[i];
            if (pair == null || pair.Length != 2) return "each entry is a pair of layer names, [\"A\", \"B\"]";
            foreach (string name in pair)
                if (name == null || !names.Contains(name)) return $"no layer named '{name}' (named: {string.Join(", ", Layers.ConvertAll(l => l.Name))})";
        }
        field = null;
        return null;
    }

    /// <summary>The index of the layer named <paramref name="name"/>.</summary>
    public int IndexOf(string name) =>
        Layers.Find(l => l.Name == name)?.Index ?? throw new ArgumentException($"No physics layer is named '{name}'.", nameof(name));

    /// <summary>Sets the whole collision matrix: every pair collides except the listed ones.</summary>
    public void Apply()
    {
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++)
                PhysicsSettings.IgnoreLayerCollision(a, b, false);
        foreach (string[] pair in Ignore) PhysicsSettings.IgnoreLayerCollision(IndexOf(pair[0]), IndexOf(pair[1]));
    }
}

/// <summary>One named layer of <see cref="PhysicsLayers"/>.</summary>
[Serializable]
public sealed class PhysicsLayer
{
    public int Index;
    public string Name = "";
}
