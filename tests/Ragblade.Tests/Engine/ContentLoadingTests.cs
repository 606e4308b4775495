/*
 * Tests the loading and checking of JSON content by writing a small content folder to disk and
 * opening a ContentLibrary on it. One test loads a good scene into a runtime and compares each
 * kind of field with the file. The others feed in one faulty scene or settings file and expect
 * ValidateAll to throw a ContentException that tells the file, the field and the problem. The
 * probe component and asset exist to be filled from these files, and their types must be
 * registered before a file can name them.
 */
using System.Numerics;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

namespace Ragblade.Tests.Engine;

/// <summary>
/// Offers one field for each kind of value the loader has to handle: numbers, a vector, references
/// to objects, components, assets and templates, and a list. The field names are the keys used in
/// the JSON, so renaming one breaks the scenes below.
/// </summary>
public sealed class ContentProbe : Component
{
    public float Speed;
    public int Count;
    public Vector3 Offset;
    public Transform? Target;
    public ContentProbe? Partner;
    public ProbeSettings? Settings;
    public SceneObject? Template;
    public List<float> Values = new();
    /// <summary>
    /// Private, yet filled from the file under the key "_label" because of the attribute.
    /// </summary>
    [Serialized] private string _label = "";
    public string Label => _label;
}

public sealed class ProbeSettings : Asset, IValidatedAsset
{
    public float Gravity = 9.8f;
    /// <summary>
    /// Sets the field name even when it returns null, so the result alone tells whether the asset
    /// is valid. The name is reported as given, "Gravity", whereas a value of the wrong type is
    /// reported as "ProbeSettings.Gravity".
    /// </summary>
    public string? Validate(out string? field)
    {
        field = nameof(Gravity);
        return Gravity < 0 ? "gravity must be 0 or more" : null;
    }
}

public class ContentLoadingTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each has its own folder,
    /// and Dispose deletes it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("ragblade-content-").FullName;

    /// <summary>
    /// Runs once, before the first instance is made, so that "ContentProbe" and "ProbeSettings" can
    /// be resolved as type names.
    /// </summary>
    static ContentLoadingTests() => TypeRegistry.Register(typeof(ContentLoadingTests).Assembly);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Writes the whole folder before opening it: a build list naming Main, that scene, one
    /// settings asset and one template. The default Gravity of 3 differs from the 9.8 in the class,
    /// so a test can tell a loaded value from an untouched one.
    /// </summary>
    private ContentLibrary Library(string scene, string settings = "{\"type\": \"ProbeSettings\", \"fields\": {\"Gravity\": 3}}")
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Settings"));
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "build.json"), "{\"scenes\": [\"Main\"]}");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Main.json"), scene);
        File.WriteAllText(Path.Combine(_root, "Settings", "Probe.json"), settings);
        File.WriteAllText(Path.Combine(_root, "Templates", "Thing.json"),
            "{\"objects\": [{\"name\": \"Thing\", \"components\": [{\"type\": \"MeshRenderer\", \"fields\": {\"Mesh\": {\"box\": [1, 2, 3]}, \"Material\": {\"Color\": \"#ff8000\"}}}]}]}");
        return new ContentLibrary(_root);
    }

    /// <summary>
    /// A refers to B/C, which stands later in the file, so references can only be resolved once the
    /// objects exist.
    /// </summary>
    private const string GoodScene = """
        {
          // comments are allowed
          "objects": [
            { "name": "A", "position": [1, 2, 3], "layer": 5,
              "components": [ { "type": "ContentProbe", "fields": {
                  "Speed": 2, "Count": 3, "Offset": [0, 1, 0], "Target": { "object": "B/C" },
                  "Partner": { "object": "B/C" }, "Settings": { "asset": "Probe" },
                  "Template": { "template": "Thing" }, "Values": [1, 2.5], "_label": "hi" } } ] },
            { "name": "B", "children": [ { "name": "C", "components": [ { "type": "ContentProbe" } ] } ] }
          ]
        }
        """;

    [Fact]
    public void A_scene_file_sets_fields_and_references_across_the_file()
    {
        ContentLibrary library = Library(GoodScene);
        library.ValidateAll();
        Runtime runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = library.CreateCatalog() });
        runtime.Scenes.LoadNow(0);
        ContentProbe a = runtime.Scenes.ActiveScene.RootObjects[0].GetComponent<ContentProbe>()!;
        Assert.Equal((2f, 3, new Vector3(0, 1, 0), "hi"), (a.Speed, a.Count, a.Offset, a.Label));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(5, a.SceneObject.Layer);
        Assert.Equal("C", a.Target!.Name);
        // The same "B/C" reference gives a Transform or a ContentProbe, depending on the type of
        // the field that receives it.
        Assert.Same(a.Target.SceneObject.GetComponent<ContentProbe>(), a.Partner);
        Assert.Equal(3f, a.Settings!.Gravity);
        // A template is held outside any scene until it is used, so its Scene is null.
        Assert.Null(a.Template!.Scene);
        // The hex pair 80 is 128, hence 128 / 255 for green. The file gives no alpha, and it
        // becomes 1.
        Assert.Equal(new Vector4(1, 128 / 255f, 0, 1), a.Template.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.Equal(new[] { 1f, 2.5f }, a.Values);
    }

    /// <summary>
    /// Each row holds a scene, the object path, the field and part of the problem text. Component
    /// fields carry their type, as in "ContentProbe.Count", and vector parts an index, so
    /// "scale[2]" is z. In the row where A has scale [1, 1, 0], the error is told at A/B, because
    /// the collider that needs a positive scale sits on the child. 1e39 is refused because a float
    /// ends near 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"ContentProbe\", \"fields\": {\"Sped\": 2}}]}]}", "A", "Sped", "has no field")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"ContentProbe\", \"fields\": {\"Count\": 2.5}}]}]}", "A", "ContentProbe.Count", "whole number")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"children\": [{\"name\": \"B\", \"components\": [{\"type\": \"ContentProbe\", \"fields\": {\"Target\": {\"object\": \"Nowhere\"}}}]}]}]}", "A/B", "ContentProbe.Target", "no object 'Nowhere'")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"NoSuchThing\"}]}]}", "A", "type", "unknown type")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"layer\": 40}]}", "A", "layer", "0 to 31")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"ContentProbe\", \"fields\": {\"Settings\": {\"asset\": \"Missing\"}}}]}]}", "A", "ContentProbe.Settings", "no ProbeSettings asset")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"BoxCollider\", \"fields\": {\"_size\": [1, 0, 1]}}]}]}", "A", "BoxCollider._size[1]", "above 0, got 0")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"SphereCollider\", \"fields\": {\"_radius\": -0.5}}]}]}", "A", "SphereCollider._radius", "above 0, got -0.5")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"CapsuleCollider\", \"fields\": {\"_height\": 0}}]}]}", "A", "CapsuleCollider._height", "above 0")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"scale\": [1, 1, 0], \"children\": [{\"name\": \"B\", \"components\": [{\"type\": \"BoxCollider\"}]}]}]}", "A/B", "scale[2]", "needs a scale above 0")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"scale\": [-1, 1, 1], \"components\": [{\"type\": \"SphereCollider\"}]}]}", "A", "scale[0]", "needs a scale above 0")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"MeshRenderer\", \"fields\": {\"Mesh\": {\"box\": [1, -2, 1]}}}]}]}", "A", "MeshRenderer.Mesh[1]", "mesh sizes must be above 0")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Camera\", \"fields\": {\"FieldOfView\": 0}}]}]}", "A", "Camera.FieldOfView", "above 0 and below 180")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Camera\", \"fields\": {\"Orthographic\": true, \"OrthographicSize\": -3}}]}]}", "A", "Camera.OrthographicSize", "above 0")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"children\": [{\"name\": \"B\"}, {\"name\": \"C\"}, {\"name\": \"B\"}]}]}", "A/B", "name", "ambiguous")]
    [InlineData("{\"objects\": [{\"name\": \"A\"}, {\"name\": \"A\"}]}", "A", "name", "ambiguous")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"position\": [\"NaN\", 0, 0]}]}", "A", "position[0]", "NaN is not a number")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"rotation\": [0, 0, 1e39]}]}", "A", "rotation[2]", "1e39 is out of range")]
    public void A_bad_scene_names_the_file_the_object_and_the_field(string scene, string objectPath, string field, string problem)
    {
        ContentLibrary library = Library(scene);
        var error = Assert.Throws<ContentException>(library.ValidateAll);
        Assert.Equal("Scenes/Main.json", error.File);
        Assert.Equal(objectPath, error.ObjectPath);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem);
    }

    /// <summary>
    /// Text that cannot be parsed has no field to name, so that row expects null. List entries are
    /// counted from 0, so "Layers[1].Thickness" is the second layer.
    /// </summary>
    [Theory]
    [InlineData("{\"type\": \"ProbeSettings\", \"fields\": {\"Gravity\": -1}}", "Gravity", "gravity must be 0 or more")]
    [InlineData("{\"type\": \"ProbeSettings\", \"fields\": {\"Gravity\": \"high\"}}", "ProbeSettings.Gravity", "expected a number")]
    [InlineData("{\"fields\": {}}", "type", "needs a \"type\"")]
    [InlineData("{\"type\": \"ProbeSettings\", ", null, "not valid JSON")]
    [InlineData("{\"type\": \"Sprite\", \"fields\": {\"Shape\": \"Ring\", \"Thickness\": -0.1}}", "Thickness", "may not be below 0")]
    [InlineData("{\"type\": \"Sprite\", \"fields\": {\"Layers\": [{\"Thickness\": 0.1}, {\"Thickness\": -1}]}}", "Layers[1].Thickness", "may not be below 0")]
    public void A_bad_settings_file_is_reported_with_its_field(string settings, string? field, string problem)
    {
        // The scene asks for a ProbeSettings asset called Probe, which the Sprite rows do not
        // supply. The error must still name the settings file, so settings have to be checked
        // before that reference.
        ContentLibrary library = Library(GoodScene, settings);
        var error = Assert.Throws<ContentException>(library.ValidateAll);
        Assert.Equal("Settings/Probe.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem);
    }
}
