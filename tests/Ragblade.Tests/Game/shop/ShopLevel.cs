/*
 * Boots the game on a prepared progress file and gives the shop tests short ways to reach its
 * objects and tap them. The file must be written before Boot for the level to start from it, and
 * the frames after it let the scene start. The accessors look their object up on each use, so they
 * follow the current instance after a level restart.
 */
using System.Numerics;
using Progress;
using Ragblade.Engine.Interface;
using Ragblade.Tests.Game.core;

namespace Ragblade.Tests.Game.shop;

/// <summary>Level 1 with the real interface on a 540x960 screen, booted on a progress file of its own.</summary>
internal sealed class ShopLevel : IDisposable
{
    public readonly GameRun Run;

    public ShopLevel(int coins = 0, int lastSkin = 0, int lastLevel = 1, string? progress = null)
    {
        Run = new GameRun();
        // The replacements apply only to the generated text: when progress is given, coins,
        // lastSkin and lastLevel are ignored. Replace leaves the text unchanged if its pattern is
        // missing, so the patterns must match the generated spelling exactly.
        Run.WriteFile("_Progress.json", progress ?? GameRun.NewProgressJson(coins, lastLevel)
            .Replace("\"PastCounsCount\":0", $"\"PastCounsCount\":{coins}")
            .Replace("\"LastSkinNum\":0", $"\"LastSkinNum\":{lastSkin}"));
        Run.Boot();
        Run.Frames(5);
    }

    public Shop Shop => Shop.Instance!;
    public ShopSkinPanel Card(int n) => Shop.Panels[n];
    public ScrollRectSelector Row => Run.Runtime.FindFirst<ScrollRectSelector>()!;
    public ProgressObserver Progress => ProgressObserver.Instance!;
    public WeaponSkinType HeroSkin => GeneralObjects.Instance!.PlayerCharacter!.SkinSelector!.SelectedWeaponSkin;

    public static Vector2 CentreOf(UIRect rect) => rect.ScreenRect.Center;

    public void Tap(Vector2 at)
    {
        // A frame runs between press and release so that the game sees the pointer down before it
        // goes up.
        Run.Host.PressPointer(at);
        Run.Frames(1);
        Run.Host.ReleasePointer(at);
        Run.Frames(1);
    }

    /// <summary>Taps the shop button and waits for the row to slide in and settle.</summary>
    public ShopLevel OpenShop()
    {
        Run.Frames(130);
        Tap(CentreOf(Run.Runtime.FindFirst<ShopButton>()!.GetComponent<UIRect>()!));
        Run.Frames(90);
        return this;
    }

    public void TapCard(int n)
    {
        Tap(CentreOf(Card(n).GetComponent<UIRect>()!));
        Run.Frames(60);
    }

    public void Dispose() => Run.Dispose();
}
