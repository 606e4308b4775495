/*
 * Checks how the physics settings file becomes the collision matrix, which is static and shared by
 * the whole process. The tests reset the matrix, apply a PhysicsLayers asset or one built in code,
 * and read the result pair by pair; Dispose resets it again for the tests that follow. The last
 * test writes broken settings files to a temporary folder and checks the field and the problem
 * each error names.
 */
using Ragblade.Content;
using Ragblade.Content.Bodies;
using Ragblade.Engine.Content;
using Ragblade.Engine.Physics;

namespace Ragblade.Tests.Content;

public class PhysicsLayersTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ragblade-physics-").FullName;

    public void Dispose()
    {
        // The matrix outlives the test, so ignored pairs left here would change collisions in
        // tests that run later.
        PhysicsSettings.Reset();
        Directory.Delete(_root, recursive: true);
    }

    private static bool AllPairsCollide()
    {
        // Goes through both orders of each pair over the 32 layers, so a pair ignored in one
        // direction only would be found as well.
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                if (PhysicsSettings.GetIgnoreLayerCollision(a, b)) return false;
        return true;
    }

    [Fact]
    public void Building_every_template_leaves_the_matrix_alone_and_the_settings_asset_sets_it()
    {
        // Starts from a matrix with no ignored pair, so any pair found before ApplySettings was
        // set by the validation or the template building.
        PhysicsSettings.Reset();
        ContentLibrary library = GameContent.OpenLibrary();
        library.ValidateAll();
        Assert.NotNull(library.FindTemplate(HeroBuilder.TemplateName));
        Assert.True(AllPairsCollide());

        // From here on the matrix is expected to hold the file's pairs.
        GameContent.ApplySettings(library);

        PhysicsLayers layers = library.Asset<PhysicsLayers>(GameContent.PhysicsSettingsAsset);
        // The names in the file are the layers the builders put the bodies on.
        Assert.Equal((HeroLayers.Body, HeroLayers.Gear, HeroLayers.Capsule, HeroLayers.JointBody, HeroLayers.Detect),
            (layers.IndexOf("Hero Body"), layers.IndexOf("Hero Gear"), layers.IndexOf("Hero Capsule"), layers.IndexOf("Hero Joint Body"), layers.IndexOf("Hero Detect")));
        // The builders use the constants and the file uses names; if an index changes on one side
        // only, bodies land on layers with the wrong rules.
        Assert.Equal((EnemyLayers.Body, EnemyLayers.Gear, EnemyLayers.Capsule), (layers.IndexOf("Enemy Body"), layers.IndexOf("Enemy Gear"), layers.IndexOf("Enemy Capsule")));
        // The hero's bones meet each other and the world; his gear and capsule never meet his bones; enemy gear meets only the hero.
        Assert.False(PhysicsSettings.GetIgnoreLayerCollision(HeroLayers.Body, HeroLayers.Body));
        Assert.False(PhysicsSettings.GetIgnoreLayerCollision(HeroLayers.Body, 0));
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(HeroLayers.Gear, HeroLayers.Body));
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(HeroLayers.Body, HeroLayers.Capsule));
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(EnemyLayers.Gear, 0));
        Assert.False(PhysicsSettings.GetIgnoreLayerCollision(EnemyLayers.Gear, HeroLayers.Body));
        Assert.False(PhysicsSettings.GetIgnoreLayerCollision(EnemyLayers.Body, HeroLayers.Gear));
        // Equal counts mean that no pair is ignored beyond those in the file. A pair listed twice,
        // or once in each order, would be counted once in the matrix and fail here.
        Assert.Equal(layers.Ignore.Count, CountIgnored());
    }

    [Fact]
    public void Enemy_detect_areas_meet_only_the_hero_detect_volume_not_the_debris_of_broken_props()
    {
        PhysicsSettings.Reset();
        ContentLibrary library = GameContent.OpenLibrary();
        GameContent.ApplySettings(library);
        PhysicsLayers layers = library.Asset<PhysicsLayers>(GameContent.PhysicsSettingsAsset);

        // Crates, barrels and walls break into pieces on the layer the hero's bones pass without a touch.
        Assert.Equal(PlayerBone.IgnoredLayerB, layers.IndexOf("Debris"));
        // A detect area is a wide sphere; a pile of pieces inside one would cost a deep overlap test every step for nothing.
        var meets = layers.Layers.Where(l => !PhysicsSettings.GetIgnoreLayerCollision(EnemyLayers.Detect, l.Index)).Select(l => l.Name).ToList();
        // Only layers with a name in the file are looked at. The list must hold this one name, so
        // a newly named layer has to be ignored by the detect areas or this fails.
        Assert.Equal(new[] { "Hero Detect" }, meets);
    }

    private static int CountIgnored()
    {
        int n = 0;
        // The inner loop starts at a, so a pair counts once and a layer paired with itself counts
        // too: 32 * 33 / 2 = 528 pairs are looked at.
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++)
                if (PhysicsSettings.GetIgnoreLayerCollision(a, b)) n++;
        return n;
    }

    [Fact]
    public void Applying_other_layers_replaces_the_whole_matrix()
    {
        PhysicsSettings.Reset();
        // A pair the new layers do not mention; it has to be gone after Apply, which shows that
        // the matrix is replaced and not added to.
        PhysicsSettings.IgnoreLayerCollision(3, 4);
        var layers = new PhysicsLayers
        {
            Layers = { new PhysicsLayer { Index = 1, Name = "A" }, new PhysicsLayer { Index = 2, Name = "B" } },
            Ignore = { new[] { "A", "B" } },
        };
        layers.Apply();
        // The pair was given as layer 1 with 2 and is read as 2 with 1, so the order must not
        // matter.
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(2, 1));
        Assert.False(PhysicsSettings.GetIgnoreLayerCollision(3, 4));
        Assert.Equal(1, CountIgnored());
    }

    /// <summary>
    /// Each row gives the fields, the field the error names and a part of its message. When two
    /// layers clash, the second is the one named, hence Layers[1]. Index 32 is the first one past
    /// the range. The last row has a value of the wrong kind, and there the field carries the
    /// type's name in front.
    /// </summary>
    [Theory]
    [InlineData("""{"Layers": [{"Index": 8, "Name": "Body"}], "Ignore": [["Body", "Gear"]]}""", "Ignore[0]", "no layer named 'Gear'")]
    [InlineData("""{"Layers": [{"Index": 8, "Name": "Body"}], "Ignore": [["Body"]]}""", "Ignore[0]", "a pair of layer names")]
    [InlineData("""{"Layers": [{"Index": 8, "Name": "Body"}, {"Index": 8, "Name": "Gear"}]}""", "Layers[1]", "layer 8 is named twice")]
    [InlineData("""{"Layers": [{"Index": 8, "Name": "Body"}, {"Index": 9, "Name": "Body"}]}""", "Layers[1]", "given to two layers")]
    [InlineData("""{"Layers": [{"Index": 32, "Name": "Body"}]}""", "Layers[0]", "0 to 31")]
    [InlineData("""{"Layers": [{"Index": 3, "Name": ""}]}""", "Layers[0]", "needs a name")]
    [InlineData("""{"Layers": [{"Index": 3, "Name": "Body"}], "Ignore": "Body"}""", "PhysicsLayers.Ignore", "expected an array")]
    public void A_bad_physics_settings_file_names_its_field(string fields, string field, string problem)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Settings"));
        // Doubled braces stand for single ones in an interpolated string; the row's fields go in
        // as they are.
        File.WriteAllText(Path.Combine(_root, "Settings", "Physics.json"), $"{{\"type\": \"PhysicsLayers\", \"fields\": {fields}}}");
        var library = new ContentLibrary(_root);

        // The asset is read and checked when it is asked for, so the error is expected from this
        // call and not from creating the library.
        var error = Assert.Throws<ContentException>(() => library.Asset<PhysicsLayers>("Physics"));

        Assert.Equal(("Settings/Physics.json", field), (error.File, error.Field));
        Assert.Contains(problem, error.Problem);
    }
}
