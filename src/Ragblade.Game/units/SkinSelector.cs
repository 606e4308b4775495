using System.Numerics;
using MaterialManager;
using Progress;
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Shows one of the weapons and one of the bodies built into a character and hides the others. Enemies use
/// the skins set in their template or draw them at random, the same for the same level and placement.
/// </summary>
public class SkinSelector : EditorBehaviour
{
    [Serialized] private SerializableDictionary<WeaponSkinType, SceneObject> _skinPeirs = new();
    [Serialized] private SerializableDictionary<SkinType, MeshRenderer> _skins = new();
    [Serialized] private WeaponSkinType _selectedWeaponSkin;
    [Serialized] private SkinType _selectedSkin;
    [Serialized] private bool _randomize;

    private bool _firstSelected;

    public WeaponSkinType SelectedWeaponSkin => _selectedWeaponSkin;
    public SkinType SelectedSkin => _selectedSkin;
    public bool Randomize => _randomize;

    protected override void OnCreate()
    {
        if (_firstSelected) return;
        if (!_randomize)
        {
            SelectWeaonSkin(_selectedWeaponSkin);
            SelectSkin(_selectedSkin);
            return;
        }
        Vector3 p = Transform.Position;
        int level = ProgressObserver.Instance?.LastLevel ?? 0;
        Rng.Seed(level + (int)(p.X + p.Z + p.Y));
        SelectWeaonSkin(_skinPeirs.Keys[Rng.Range(0, _skinPeirs.Count)]);
        if (_skins.Count > 0) SelectSkin(_skins.Keys[Rng.Range(0, _skins.Count)]);
    }

    public void SelectWeaonSkin(WeaponSkinType skinType)
    {
        _firstSelected = true;
        _selectedWeaponSkin = skinType;
        List<SceneObject> weapons = _skinPeirs.Values;
        for (int i = 0; i < weapons.Count; i++) weapons[i]?.SetActive(false);
        if (_skinPeirs.ContainsKey(skinType) && _skinPeirs[skinType] is SceneObject weapon) weapon.SetActive(true);
        else NotAssigned(skinType.ToString());
    }

    public void SelectSkin(SkinType skinType)
    {
        _selectedSkin = skinType;
        List<MeshRenderer> bodies = _skins.Values;
        for (int i = 0; i < bodies.Count; i++) bodies[i]?.SceneObject.SetActive(false);
        if (_skins.ContainsKey(skinType) && _skins[skinType] is MeshRenderer body) body.SceneObject.SetActive(true);
        else NotAssigned(skinType.ToString());
    }

    /// <summary>Greys this character's own copy of the selected body's material and takes its glow away.</summary>
    public void ToGrayScaleSelected()
    {
        // Called from a death handler: a body skin left out of the table must not throw there, or the
        // death's later listeners (the enemy registry among them) would never hear of it.
        if (!_skins.ContainsKey(_selectedSkin) || _skins[_selectedSkin] is not MeshRenderer renderer || renderer.IsDestroyed)
        {
            Log.Warning($"Skin Type '{_selectedSkin}' not assigned to '{SceneObject.Name} (SceneObject)': nothing to grey out");
            return;
        }
        Material material = renderer.OwnMaterial;
        material.SetColor("_Color", MaterialChanger.ToGrayScale(material.Color, 1f));
        material.SetColor("_Emission", new Vector4(0f, 0f, 0f, 1f));
    }

    private void NotAssigned(string skin) => Log.Warning($"Skin Type '{skin}' not assigned to '{SceneObject.Name} (SceneObject)'");
}
