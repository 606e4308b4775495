using System.Globalization;
using Ragblade.Engine.Diagnostics;

namespace Progress;

public partial class ProgressObserver
{
    /// <summary>
    /// Puts right values a loaded file holds that the game could never have written (a hand-edited or
    /// damaged save): each mended value is logged. The rest of the record is kept as it was.
    /// </summary>
    private void MendImpossibleValues()
    {
        if (!float.IsFinite(_currentVersion))
        {
            Mended("version", _currentVersion, _lastVersion);
            _currentVersion = _lastVersion;
        }
        if (_coinsCount < 0)
        {
            Mended("coins", _coinsCount, 0);
            _coinsCount = 0;
        }
        if (_keysCount < 0)
        {
            Mended("keys", _keysCount, 0);
            _keysCount = 0;
        }
        if (!float.IsFinite(PastCounsCount) || PastCounsCount < 0f)
        {
            Mended("shown coin count", PastCounsCount, _coinsCount);
            PastCounsCount = _coinsCount;
        }
        int skins = Enum.GetValues<WeaponSkinType>().Length;
        if (LastSkinNum < 0 || LastSkinNum >= skins)
        {
            Mended("selected skin number", LastSkinNum, 0);
            LastSkinNum = 0;
        }
        if (LastLevel < 0)
        {
            Mended("last level", LastLevel, 1);
            LastLevel = 1;
        }
        // Keys outside the skin list, and repeats of a key, would break every lookup by skin.
        var seen = new HashSet<WeaponSkinType>();
        for (int i = 0, entry = 0; i < SkinData.Keys.Count; entry++)
        {
            WeaponSkinType skin = SkinData.Keys[i];
            if (Enum.IsDefined(skin) && seen.Add(skin))
            {
                i++;
                continue;
            }
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Progress file: skin entry {0} ({1}) {2}; it was removed",
                entry, (int)skin, Enum.IsDefined(skin) ? "repeats an earlier one" : "is not a skin of the game"));
            SkinData.Keys.RemoveAt(i);
            SkinData.Values.RemoveAt(i);
        }
        FillMissingSkins();
    }

    private static void Mended(string what, float found, float now) =>
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Progress file: {0} {1} cannot be right; it was set to {2}", what, found, now));
}
