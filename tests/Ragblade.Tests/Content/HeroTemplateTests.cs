/*
 * Checks that the hero template is the computed body with the values and references of
 * Templates/Hero.json laid over it, and that mistakes in that file are reported precisely. The
 * constructor gives each test case its own copy of the content, Dispose deletes it, and a test
 * changes Hero.json as plain text before it opens a library on the copy. Private fields are read
 * by name through GameRun.GetField, so renaming one in the game code breaks these tests.
 */
using Ragblade.Content;
using Ragblade.Content.Bodies;
using Ragblade.Engine.Content;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Content;

/// <summary>The hero's tunables live in Templates/Hero.json, a variant of the body the code computes.</summary>
public class HeroTemplateTests : IDisposable
{
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "ragblade-hero-" + Guid.NewGuid().ToString("N"));

    public HeroTemplateTests()
    {
        foreach (string dir in Directory.GetDirectories(GameContent.DefaultRoot, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(GameContent.DefaultRoot, _copy));
        foreach (string file in Directory.GetFiles(GameContent.DefaultRoot, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(GameContent.DefaultRoot, _copy));
    }

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    private string HeroFile => Path.Combine(_copy, "Templates", "Hero.json");

    [Fact]
    public void The_hero_is_the_computed_body_with_the_data_files_tunables_and_wiring()
    {
        // If the text to replace is missing, the file stays at its old speed and the check for 55
        // below fails.
        File.WriteAllText(HeroFile, File.ReadAllText(HeroFile).Replace("\"_bodySpeed\": 40", "\"_bodySpeed\": 55"));
        ContentLibrary library = GameContent.OpenLibrary(_copy);
        library.ValidateAll();

        // Both templates come from the same library, so a value or reference leaking from the hero
        // into the body would show.
        SceneObject body = library.FindTemplate(HeroBuilder.BodyTemplateName)!;
        SceneObject hero = library.FindTemplate(HeroBuilder.TemplateName)!;
        Assert.Equal("Hero", hero.Name);
        PlayerMovment movment = hero.GetComponent<PlayerMovment>()!;
        Assert.Equal(55f, GameRun.GetField(movment, "_bodySpeed"));
        // Wiring points into the hero itself, not into the body it was cloned from.
        Assert.Same(hero.Transform.Find("Joint Body")!.SceneObject.GetComponent<Ragblade.Engine.Physics.RigidBody>(), GameRun.GetField(movment, "_jointBody"));
        Assert.Same(hero.Transform.Find("Ragdoll/Hips")!.SceneObject.GetComponent<GroundChecker>(), GameRun.GetField(hero.GetComponent<PlayerCharacter>()!, "_groundChecker"));
        // The computed body keeps its components' defaults.
        Assert.Null(GameRun.GetField(body.GetComponent<PlayerMovment>()!, "_jointBody"));
        // The changed speed must reach the hero alone; the body it is a variant of keeps its own.
        Assert.NotEqual(55f, GameRun.GetField(body.GetComponent<PlayerMovment>()!, "_bodySpeed"));
    }

    /// <summary>
    /// Each row gives the good text, the bad text, and the object and field the error must name.
    /// The mistakes are an unknown field, a value of the wrong type, a reference to an object that
    /// does not exist, and an unknown component. For the unknown names the reported field is the
    /// wrong name itself; for the bad values it is the component and its field.
    /// </summary>
    [Theory]
    [InlineData("\"_bodySpeed\": 40", "\"_bodySped\": 40", "Hero", "_bodySped")]
    [InlineData("\"_upDuration\": 0.5", "\"_upDuration\": \"long\"", "Hero/Ragdoll/Hips", "GroundChecker._upDuration")]
    [InlineData("\"_flyTarget\": {\"object\": \"Hero/Joint Body/Camera Fly Point\"}", "\"_flyTarget\": {\"object\": \"Hero/Joint Body/Camera Point\"}", "Hero/Camera Float", "CameraFloat._flyTarget")]
    [InlineData("\"CameraFloat\": {", "\"CameraFlot\": {", "Hero/Camera Float", "CameraFlot")]
    public void A_mistake_in_the_heros_file_names_the_file_the_object_and_the_field(string good, string bad, string objectPath, string field)
    {
        string text = File.ReadAllText(HeroFile);
        // Without this check a row whose text is no longer in the file would validate cleanly and
        // fail with a misleading message.
        Assert.Contains(good, text);
        File.WriteAllText(HeroFile, text.Replace(good, bad));
        ContentLibrary library = GameContent.OpenLibrary(_copy);

        var error = Assert.Throws<ContentException>(library.ValidateAll);

        Assert.Equal(("Templates/Hero.json", objectPath, field), (error.File, error.ObjectPath, error.Field));
    }
}
