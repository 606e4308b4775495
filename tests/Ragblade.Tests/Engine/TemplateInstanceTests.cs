/*
 * Tests templates placed in scene files: instances with overrides, references inside them,
 * nesting, variants built on a base, and the errors for bad content. Library writes a small
 * content folder to a temporary directory, with the Enemy template in it each time, and Load
 * validates it and opens its only scene. The success tests then inspect the live objects and the
 * library's templates side by side, since an override must reach the instance and leave its
 * template alone. The error theory stops at validation and never creates a runtime.
 */
using System.Numerics;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Scene;

namespace Ragblade.Tests.Engine;

/// <summary>Counts its creation, so a test sees that a placed instance gets its life points once, after the scene is built.</summary>
public sealed class CreatedProbe : Component
{
    public int Creations;
    /// <summary>
    /// Stays NaN if OnCreate has not run or the object has no ContentProbe, so neither case can
    /// pass for a real speed.
    /// </summary>
    public float SpeedSeenAtCreation = float.NaN;
    protected internal override void OnCreate()
    {
        Creations++;
        SpeedSeenAtCreation = SceneObject.GetComponent<ContentProbe>()?.Speed ?? float.NaN;
    }
}

public class TemplateInstanceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// directory and Dispose removes it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("ragblade-instances-").FullName;

    /// <summary>
    /// The JSON names component types as plain strings such as "CreatedProbe"; this assembly has to
    /// be registered before any content is read.
    /// </summary>
    static TemplateInstanceTests() => TypeRegistry.Register(typeof(TemplateInstanceTests).Assembly);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // A small enemy: the root points at its own weapon, the weapon at the root.
    private const string Enemy = """
        { "objects": [ { "name": "Enemy", "components": [
              { "type": "ContentProbe", "fields": { "Speed": 1, "Target": { "object": "Enemy/Body/Weapon" }, "Partner": { "object": "Enemy/Body/Weapon" } } },
              { "type": "CreatedProbe" } ],
            "children": [ { "name": "Body", "position": [0, 1, 0], "children": [
              { "name": "Weapon", "components": [ { "type": "ContentProbe", "fields": { "Count": 1, "Partner": { "object": "Enemy" } } } ] } ] } ] } ] }
        """;

    /// <summary>
    /// Writes the folder layout that ContentLibrary reads and returns a library over it. The tuple
    /// name becomes the file name, which is also the name used to refer to the template. Nothing is
    /// validated here, so the error theory can pass in faulty content.
    /// </summary>
    private ContentLibrary Library(string scene, params (string Name, string Text)[] templates)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Settings"));
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        // Only "Main" is listed, so it is the scene at index 0 that Load opens.
        File.WriteAllText(Path.Combine(_root, "Scenes", "build.json"), "{\"scenes\": [\"Main\"]}");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Main.json"), scene);
        File.WriteAllText(Path.Combine(_root, "Templates", "Enemy.json"), Enemy);
        // Written after Enemy.json, so a tuple named "Enemy" would replace the standard enemy.
        foreach ((string name, string text) in templates) File.WriteAllText(Path.Combine(_root, "Templates", name + ".json"), text);
        return new ContentLibrary(_root);
    }

    /// <summary>
    /// Validates everything first, so a mistake in a test's JSON surfaces as a content error before
    /// a runtime exists. LoadNow builds the scene within the call, and the tests can look at
    /// objects without running a frame.
    /// </summary>
    private static Runtime Load(ContentLibrary library)
    {
        library.ValidateAll();
        Runtime runtime = RuntimeRoot.Create(new RuntimeSetup { Scenes = library.CreateCatalog() });
        runtime.Scenes.LoadNow(0);
        return runtime;
    }

    /// <summary>
    /// Searches root objects only, and First throws when the name is missing, so a test fails here
    /// and not on a later null.
    /// </summary>
    private static SceneObject Root(Runtime runtime, string name) => runtime.Scenes.ActiveScene.RootObjects.First(o => o.Name == name);

    [Fact]
    public void An_instance_is_placed_renamed_and_overrides_a_nested_objects_component()
    {
        // Override keys are paths below the instance's root, and the empty key means the root
        // itself. "Enemy 1" changes both its weapon and its root, "Enemy 2" changes nothing but
        // starts inactive, and "Twins" addresses the second of two equal components.
        ContentLibrary library = Library("""
            { "objects": [
                { "name": "Goal" },
                { "name": "Enemy 1", "template": "Enemy", "position": [5, 0, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "overrides": { "Body/Weapon": { "ContentProbe": { "Count": 7, "Target": { "object": "Goal" } } },
                                 "": { "ContentProbe": { "Speed": 3 } } },
                  "children": [ { "name": "Hat", "position": [0, 2, 0] } ] },
                { "name": "Enemy 2", "template": "Enemy", "active": false },
                { "name": "Twins", "template": "Twins", "overrides": { "": { "ContentProbe[1]": { "Count": 8 } } } }
              ] }
            """, ("Twins", """{ "objects": [ { "name": "Twins", "components": [ { "type": "ContentProbe" }, { "type": "ContentProbe" } ] } ] }"""));
        Runtime runtime = Load(library);

        // Of two components of one type, "Type[1]" is the second.
        Assert.Equal(new[] { 0, 8 }, Root(runtime, "Twins").GetComponents<ContentProbe>().Select(p => p.Count));
        SceneObject first = Root(runtime, "Enemy 1");
        Assert.Equal(new Vector3(5, 0, 0), first.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), first.Transform.LocalScale);
        ContentProbe weapon = first.Transform.Find("Body/Weapon")!.SceneObject.GetComponent<ContentProbe>()!;
        Assert.Equal(7, weapon.Count);
        // An override's reference is looked up in the scene that holds the instance, which is how
        // a weapon from a template can target the scene's "Goal".
        Assert.Same(Root(runtime, "Goal").Transform, weapon.Target);
        Assert.Equal(3f, first.GetComponent<ContentProbe>()!.Speed);
        // Children listed on the instance are added beside those from the template; "Body" was
        // still found above.
        Assert.NotNull(first.Transform.Find("Hat"));
        // Overrides are in place before the instance's components are created.
        Assert.Equal((1, 3f), (first.GetComponent<CreatedProbe>()!.Creations, first.GetComponent<CreatedProbe>()!.SpeedSeenAtCreation));

        SceneObject second = Root(runtime, "Enemy 2");
        Assert.False(second.ActiveSelf);
        // The template's own count of 1, so the 7 given to the first instance has not leaked into
        // the second.
        Assert.Equal(1, second.Transform.Find("Body/Weapon")!.SceneObject.GetComponent<ContentProbe>()!.Count);
        // An inactive instance is fully built, with its components and values, but its OnCreate
        // has not run.
        Assert.Equal(0, second.GetComponent<CreatedProbe>()!.Creations);
        // The template itself is untouched by what its instances override.
        SceneObject template = library.FindTemplate("Enemy")!;
        Assert.Equal(1f, template.GetComponent<ContentProbe>()!.Speed);
        Assert.Equal(1, template.Transform.Find("Body/Weapon")!.SceneObject.GetComponent<ContentProbe>()!.Count);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void References_inside_an_instance_point_into_that_instance_as_in_a_clone_made_at_run_time()
    {
        ContentLibrary library = Library("""
            { "objects": [ { "name": "A", "template": "Enemy" }, { "name": "B", "template": "Enemy" } ] }
            """);
        Runtime runtime = Load(library);
        // The third instance comes from Clone on the same template, so the loop holds scene
        // loading and run-time cloning to the same rules.
        SceneObject spawned = SceneObject.Clone(library.FindTemplate("Enemy")!);

        foreach (SceneObject instance in new[] { Root(runtime, "A"), Root(runtime, "B"), spawned })
        {
            ContentProbe root = instance.GetComponent<ContentProbe>()!;
            ContentProbe weapon = instance.Transform.Find("Body/Weapon")!.SceneObject.GetComponent<ContentProbe>()!;
            // The template spells these paths from "Enemy", yet the instances are called "A" and
            // "B"; renaming the root must not break them. Assert.Same also catches a reference
            // left pointing into the template or into a sibling instance.
            Assert.Same(weapon.Transform, root.Target);
            Assert.Same(weapon, root.Partner);
            Assert.Same(root, weapon.Partner);
            Assert.Equal(1, root.SceneObject.GetComponent<CreatedProbe>()!.Creations);
        }
    }

    [Fact]
    public void Instances_nest_and_a_variant_of_a_variant_builds_on_both()
    {
        // Two layerings are built. Squad holds two enemies and overrides the second one's weapon,
        // which the scene overrides again from outside. Boss is an instance of Big Enemy, whose
        // base is Strong Enemy, whose base is Enemy.
        ContentLibrary library = Library("""
                { "objects": [
                    { "name": "Squad", "template": "Squad", "overrides": { "Second/Body/Weapon": { "ContentProbe": { "Count": 9 } } } },
                    { "name": "Boss", "template": "Big Enemy", "overrides": { "Body/Weapon": { "ContentProbe": { "Speed": 5 } } } } ] }
                """,
            ("Squad", """
                { "objects": [ { "name": "Squad", "components": [ { "type": "ContentProbe", "fields": { "Target": { "object": "Squad/Second/Body/Weapon" } } } ],
                    "children": [ { "name": "First", "template": "Enemy" },
                                  { "name": "Second", "template": "Enemy", "position": [2, 0, 0], "overrides": { "Body/Weapon": { "ContentProbe": { "Count": 4 } } } } ] } ] }
                """),
            ("Strong Enemy", """
                { "base": "Enemy", "overrides": { "Body/Weapon": { "ContentProbe": { "Count": 2 } } },
                  "children": [ { "name": "Armour" } ] }
                """),
            ("Big Enemy", """
                { "base": "Strong Enemy", "scale": [3, 3, 3], "overrides": { "": { "ContentProbe": { "Speed": 4 } } } }
                """));
        Runtime runtime = Load(library);

        SceneObject squad = Root(runtime, "Squad");
        ContentProbe second = squad.Transform.Find("Second/Body/Weapon")!.SceneObject.GetComponent<ContentProbe>()!;
        // The count goes from 1 in Enemy to 4 in the Squad template to 9 in the scene; the
        // outermost override wins.
        Assert.Equal(9, second.Count);
        Assert.Equal(1, squad.Transform.Find("First/Body/Weapon")!.SceneObject.GetComponent<ContentProbe>()!.Count);
        Assert.Same(second.Transform, squad.GetComponent<ContentProbe>()!.Target);
        // Squad at the origin, Second at (2, 0, 0) and Body at (0, 1, 0) add up to (2, 1, 0); the
        // weapon has no offset.
        Assert.Equal(new Vector3(2, 1, 0), second.Transform.Position);
        // The template keeps its own 4, although the instance made from it shows 9.
        Assert.Equal(4, library.FindTemplate("Squad")!.Transform.Find("Second/Body/Weapon")!.SceneObject.GetComponent<ContentProbe>()!.Count);

        SceneObject boss = Root(runtime, "Boss");
        ContentProbe bossRoot = boss.GetComponent<ContentProbe>()!;
        ContentProbe bossWeapon = boss.Transform.Find("Body/Weapon")!.SceneObject.GetComponent<ContentProbe>()!;
        // Each value comes from a different layer: root speed 4 from Big Enemy, weapon count 2
        // from Strong Enemy, weapon speed 5 from the scene.
        Assert.Equal((4f, 2, 5f), (bossRoot.Speed, bossWeapon.Count, bossWeapon.Speed));
        Assert.Equal(new Vector3(3, 3, 3), boss.Transform.LocalScale);
        Assert.NotNull(boss.Transform.Find("Armour"));
        // The reference was written in Enemy and still lands on this instance's weapon after two
        // variants and a rename.
        Assert.Same(bossWeapon, bossRoot.Partner);
        // Each step of the chain keeps its own values.
        Assert.Equal("Strong Enemy", library.FindTemplate("Strong Enemy")!.Name);
        // Big Enemy sets this speed to 4, but its base must still show the 1 inherited from Enemy.
        Assert.Equal(1f, library.FindTemplate("Strong Enemy")!.GetComponent<ContentProbe>()!.Speed);
        Assert.Equal(1, library.FindTemplate("Enemy")!.Transform.Find("Body/Weapon")!.SceneObject.GetComponent<ContentProbe>()!.Count);
        Assert.Null(library.FindTemplate("Enemy")!.Transform.Find("Armour"));
    }

    /// <summary>
    /// Each row gives faulty content and the place the error must name. The file is the one
    /// containing the mistake, so a bad template is reported under Templates even though the scene
    /// uses it. The object path joins parents, instance name and override key: "G", "E" and
    /// "Body/Sword" give "G/E/Body/Sword". A bad value is named "ContentProbe.Count", while an
    /// unknown key or field is named alone.
    /// </summary>
    public static TheoryData<string, string[], string, string?, string, string> Errors => new()
    {
        // scene, extra templates (name|text), file, object, field, problem
        { """{ "objects": [ { "name": "E", "template": "Nobody" } ] }""", [], "Scenes/Main.json", "E", "template", "no template named 'Nobody'" },
        { """{ "objects": [ { "name": "E", "template": "../Scenes/Main" } ] }""", [], "Scenes/Main.json", "E", "template", "no template named '../Scenes/Main'" },
        { """{ "objects": [ { "name": "G", "children": [ { "name": "E", "template": "Enemy", "overrides": { "Body/Sword": { "ContentProbe": { "Count": 1 } } } } ] } ] }""", [],
            "Scenes/Main.json", "G/E/Body/Sword", "overrides", "has no object 'Body/Sword'" },
        { """{ "objects": [ { "name": "E", "template": "Enemy", "overrides": { "Body": { "NoSuchThing": { } } } } ] }""", [], "Scenes/Main.json", "E/Body", "NoSuchThing", "unknown type" },
        { """{ "objects": [ { "name": "E", "template": "Enemy", "overrides": { "Body": { "ContentProbe": { } } } } ] }""", [], "Scenes/Main.json", "E/Body", "ContentProbe", "has no ContentProbe component" },
        { """{ "objects": [ { "name": "E", "template": "Enemy", "overrides": { "Body/Weapon": { "ContentProbe[1]": { } } } } ] }""", [], "Scenes/Main.json", "E/Body/Weapon", "ContentProbe[1]", "has 1 ContentProbe component(s), so no ContentProbe[1]" },
        { """{ "objects": [ { "name": "E", "template": "Enemy", "overrides": { "Body/Weapon": { "ContentProbe[x]": { } } } } ] }""", [], "Scenes/Main.json", "E/Body/Weapon", "ContentProbe[x]", "Type[n]" },
        { """{ "objects": [ { "name": "E", "template": "Enemy", "overrides": { "Body/Weapon": { "ContentProbe": { "Damage": 1 } } } } ] }""", [], "Scenes/Main.json", "E/Body/Weapon", "Damage", "has no field 'Damage'" },
        { """{ "objects": [ { "name": "E", "template": "Enemy", "overrides": { "Body/Weapon": { "ContentProbe": { "Count": "many" } } } } ] }""", [], "Scenes/Main.json", "E/Body/Weapon", "ContentProbe.Count", "expected a whole number" },
        { """{ "objects": [ { "name": "E", "template": "Enemy", "overrides": { "": { "ContentProbe": { "Target": { "object": "Nowhere" } } } } } ] }""", [], "Scenes/Main.json", "E", "ContentProbe.Target", "no object 'Nowhere'" },
        { """{ "objects": [ { "name": "E", "template": "Enemy", "colour": 1 } ] }""", [], "Scenes/Main.json", "E", "colour", "unknown instance key" },
        { """{ "objects": [ { "name": "E", "template": "Loop" } ] }""", ["Loop|{ \"objects\": [ { \"name\": \"Loop\", \"children\": [ { \"name\": \"Inner\", \"template\": \"Loop\" } ] } ] }"],
            "Templates/Loop.json", "Loop/Inner", "template", "template 'Loop' includes itself (Loop → Loop)" },
        { """{ "objects": [ { "name": "E", "template": "Ping" } ] }""", ["Ping|{ \"base\": \"Pong\" }", "Pong|{ \"objects\": [ { \"name\": \"Pong\", \"children\": [ { \"name\": \"Back\", \"template\": \"Ping\" } ] } ] }"],
            "Templates/Pong.json", "Pong/Back", "template", "template 'Ping' includes itself (Ping → Pong → Ping)" },
        { """{ "objects": [ { "name": "E", "template": "Echo" } ] }""", ["Echo|{ \"objects\": [ { \"name\": \"Echo\", \"children\": [ { \"name\": \"Voice\", \"components\": [ { \"type\": \"ContentProbe\", \"fields\": { \"Template\": { \"template\": \"Echo\" } } } ] } ] } ] }"],
            "Templates/Echo.json", "Echo/Voice", "ContentProbe.Template", "template 'Echo' refers to itself while it is being built (Echo → Echo)" },
        { """{ "objects": [ { "name": "E", "template": "Broken" } ] }""", ["Broken|{ \"base\": \"Enemy\", \"overrides\": { \"Body/Weapon\": { \"ContentProbe\": { \"Count\": true } } } }"],
            "Templates/Broken.json", "Broken/Body/Weapon", "ContentProbe.Count", "expected a whole number" },
        { """{ "objects": [ { "name": "E", "template": "Orphan" } ] }""", ["Orphan|{ \"base\": \"Missing\" }"], "Templates/Orphan.json", "Orphan", "base", "no template named 'Missing'" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_bad_instance_or_variant_names_its_file_its_object_and_its_field(string scene, string[] templates, string file, string? objectPath, string field, string problem)
    {
        // Splits at the first bar, so "Loop|{...}" becomes the name "Loop" and its JSON, and later
        // bars would stay in the text. An entry without a bar makes the slice throw, because
        // IndexOf gives -1.
        ContentLibrary library = Library(scene, templates.Select(t => (t[..t.IndexOf('|')], t[(t.IndexOf('|') + 1)..])).ToArray());
        // Assert.Throws accepts exactly ContentException, not a derived type or a raw JSON or file
        // error.
        var error = Assert.Throws<ContentException>(library.ValidateAll);
        Assert.Equal((file, objectPath, field), (error.File, error.ObjectPath, error.Field));
        Assert.Contains(problem, error.Problem);
        // File and field must also appear in the message text, for a reader who sees only that.
        Assert.Contains(file, error.Message);
        Assert.Contains(field, error.Message);
    }
}
