/*
 * Checks that SkinSelector shows just the selected weapon and body, draws the same skins for
 * characters whose places share a whole-number sum, and greys a body without changing the material
 * it shares. Each test creates a TestWorld first and then builds characters with the Character
 * helper, which fills the selector's fields by name before the object is switched on. The results
 * are read from the ActiveSelf flags of the objects and from the renderers' materials.
 * ProgressObserver.Instance and Log.MessageLogged are static, so what a test sets on them is not
 * tied to its own characters.
 */
using System.Numerics;
using Progress;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Tests.Engine;

namespace Ragblade.Tests.Game.units;

public class SkinSelectorTests
{
    /// <summary>A character with three weapons and two bodies (red materials shared with <paramref name="shared"/>), placed at <paramref name="at"/>.</summary>
    private static (SkinSelector Selector, SceneObject[] Weapons, MeshRenderer[] Bodies) Character(Vector3 at, bool randomize, Material shared,
        SkinType selected = SkinType.Default, bool withBodies = true)
    {
        var root = SceneObject.Create("Character");
        // The root stays inactive until its tables are filled, so the selector starts up with its
        // fields in place. Added to an active root, it would start before Set had run.
        root.SetActive(false);
        root.Transform.Position = at;
        var weapons = new SerializableDictionary<WeaponSkinType, SceneObject>();
        var objects = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            objects[i] = SceneObject.Create("Weapon " + i, root.Transform);
            // The array index equals the enum value, which is why Skin2 is checked as weapons[1]
            // and Skin3 as weapons[2].
            weapons.Add((WeaponSkinType)i, objects[i]);
        }
        var bodies = new SerializableDictionary<SkinType, MeshRenderer>();
        var renderers = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            renderers[i] = SceneObject.Create("Body " + i, root.Transform).AddComponent<MeshRenderer>();
            // All bodies hold the same material instance, so a change made to it directly would
            // show on every one of them.
            renderers[i].Material = shared;
        }
        // The body objects exist either way and only their table entries are left out, so a test
        // can see that unlisted bodies are left alone.
        if (withBodies)
        {
            bodies.Add(SkinType.Default, renderers[0]);
            bodies.Add(SkinType.Clown, renderers[1]);
        }
        var selector = root.AddComponent<SkinSelector>()
            .Set("_skinPeirs", weapons).Set("_skins", bodies).Set("_randomize", randomize)
            .Set("_selectedWeaponSkin", WeaponSkinType.Skin2).Set("_selectedSkin", selected);
        root.SetActive(true);
        return (selector, objects, renderers);
    }

    /// <summary>
    /// ActiveSelf is the object's own flag, so the count does not depend on whether the root is
    /// active.
    /// </summary>
    private static int Shown(SceneObject[] objects) => objects.Count(o => o.ActiveSelf);

    [Fact]
    public void The_set_skins_show_alone_and_a_second_selection_still_leaves_one_weapon()
    {
        _ = new TestWorld();
        var red = new Material(1f, 0f, 0f);
        (SkinSelector selector, SceneObject[] weapons, MeshRenderer[] bodies) = Character(Vector3.Zero, false, red, SkinType.Clown);
        Assert.True(weapons[1].ActiveSelf);
        Assert.Equal(1, Shown(weapons));
        Assert.False(bodies[0].SceneObject.ActiveSelf);
        Assert.True(bodies[1].SceneObject.ActiveSelf);

        selector.SelectWeaonSkin(WeaponSkinType.Skin3);
        // Selecting the skin already shown must neither switch it off nor add a second weapon.
        selector.SelectWeaonSkin(WeaponSkinType.Skin3);
        Assert.Equal(1, Shown(weapons));
        Assert.True(weapons[2].ActiveSelf);

        var messages = new List<string>();
        Log.MessageLogged += (m, _, _) => messages.Add(m);
        // Skin9 has no entry in the table: the weapon shown before is still switched off, so none
        // is left, and the log names the skin and the character.
        selector.SelectWeaonSkin(WeaponSkinType.Skin9);
        Assert.Equal(0, Shown(weapons));
        Assert.Contains("Skin Type 'Skin9' not assigned to 'Character (SceneObject)'", messages);
    }

    [Fact]
    public void Randomized_characters_whose_places_sum_to_the_same_whole_number_get_the_same_skins()
    {
        _ = new TestWorld();
        // The progress is fixed before any character is made, so the two compared below differ
        // only in where they stand.
        ProgressObserver.Instance = new ProgressObserver { LastLevel = 2 };
        var red = new Material(1f, 0f, 0f);
        // The coordinates add up to 4.3 here and 4.7 for the next one. Both are 4 with the
        // fraction cut off, while rounding would give 4 and 5.
        var a = Character(new Vector3(3.2f, 1.1f, 0f), true, red);
        var b = Character(new Vector3(1.1f, 3.4f, 0.2f), true, red);
        Assert.Equal(a.Selector.SelectedWeaponSkin, b.Selector.SelectedWeaponSkin);
        Assert.Equal(a.Selector.SelectedSkin, b.Selector.SelectedSkin);
        Assert.Equal(1, Shown(a.Weapons));
        // Without bodies to choose from, the body stays as placed and only a weapon is drawn.
        var c = Character(new Vector3(7f, 0f, 0f), true, red, withBodies: false);
        Assert.Equal(1, Shown(c.Weapons));
        Assert.True(c.Bodies[0].SceneObject.ActiveSelf && c.Bodies[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Greying_turns_only_this_body_grey_without_glow_and_a_missing_body_is_not_an_error()
    {
        _ = new TestWorld();
        // The material glows at the start, so the zero emission expected later can only come from
        // the greying.
        var red = new Material(1f, 0f, 0f) { Emission = new Vector4(0.5f, 0f, 0f, 1f) };
        (SkinSelector selector, _, MeshRenderer[] bodies) = Character(Vector3.Zero, false, red);
        selector.ToGrayScaleSelected();
        // The grey is the usual brightness weighting: red counts 0.299 and green and blue are 0
        // here, so each channel becomes 1 × 0.299.
        Assert.Equal(new Vector4(0.299f, 0.299f, 0.299f, 1f), bodies[0].Material!.Color);
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), bodies[0].Material!.Emission);
        // The shared material is still red, so the greyed body must have been given a material of
        // its own.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), red.Color);

        // A body skin left out of the table (it is greyed inside a death handler): nothing happens, nothing throws.
        (SkinSelector bare, _, MeshRenderer[] plain) = Character(Vector3.Zero, false, red, SkinType.Amogus);
        bare.ToGrayScaleSelected();
        // The same instance, not just the same colour: no separate material is made for a body
        // that is not selected.
        Assert.Same(red, plain[0].Material);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), red.Color);
    }
}
