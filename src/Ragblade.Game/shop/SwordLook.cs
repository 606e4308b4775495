using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Content;

/// <summary>How a blade ends.</summary>
public enum SwordTip
{
    Point = 0,
    /// <summary>The back runs straight on and the edge sweeps up to it.</summary>
    Clip = 1,
    Round = 2,
    Square = 3,
}

/// <summary>How a guard is shaped.</summary>
public enum SwordGuard
{
    Bar = 0,
    Disc = 1,
    /// <summary>Both arms swept up towards the blade.</summary>
    Crescent = 2,
    /// <summary>Both arms swept down towards the hand.</summary>
    Claws = 3,
}

/// <summary>
/// The shape and colours of one weapon skin's sword: its blade outline, guard, grip and pommel. The sword in
/// the hero's hand and the shop's pictures are both made from it, so they always show the same sword.
/// Lengths are in world units.
/// </summary>
public class SwordLook : Asset, IValidatedAsset
{
    public float BladeLength = 0.95f;
    public float BladeWidth = 0.11f;
    /// <summary>How much narrower the blade is just below the tip than at the guard (0: not at all; below 0 it widens).</summary>
    public float Taper = 0.2f;
    /// <summary>Sideways bend of the blade at its tip, as a part of its length (a sabre).</summary>
    public float Curve;
    /// <summary>Half-waves along the edges (a flame blade) and their depth as a part of the width.</summary>
    public int Waves;
    public float WaveDepth;
    public SwordTip Tip = SwordTip.Point;
    /// <summary>Length of the tip as a part of the blade's length.</summary>
    public float TipLength = 0.12f;
    public SwordGuard Guard = SwordGuard.Bar;
    public float GuardWidth = 0.32f;
    public float GuardHeight = 0.05f;
    public float GripLength = 0.24f;
    public float PommelRadius = 0.045f;
    public Vector4 BladeColor = new(0.82f, 0.84f, 0.9f, 1f);
    public Vector4 RidgeColor = new(0.65f, 0.68f, 0.76f, 1f);
    public Vector4 GuardColor = new(0.85f, 0.68f, 0.2f, 1f);
    public Vector4 GripColor = new(0.4f, 0.24f, 0.13f, 1f);
    public Vector4 PommelColor = new(0.85f, 0.68f, 0.2f, 1f);
    /// <summary>Light the blade gives off by itself (black: none).</summary>
    public Vector4 Glow = new(0.12f, 0.13f, 0.16f, 1f);

    public string? Validate(out string? field)
    {
        field = nameof(BladeLength);
        if (!(BladeLength > 0.2f && BladeLength < 2f)) return "a blade is between 0.2 and 2 long";
        field = nameof(BladeWidth);
        if (!(BladeWidth > 0.01f && BladeWidth < 0.5f)) return "a blade is between 0.01 and 0.5 wide";
        field = nameof(Taper);
        if (!(Taper >= -0.5f && Taper < 0.95f)) return "the taper is between -0.5 (widening) and 0.95";
        field = nameof(TipLength);
        if (!(TipLength >= 0f && TipLength <= 0.6f)) return "the tip is between 0 and 0.6 of the blade";
        field = nameof(Waves);
        if (Waves < 0 || Waves > 16) return "between 0 and 16 waves";
        field = nameof(GripLength);
        if (!(GripLength > 0.05f)) return "the grip is too short to hold";
        field = null;
        return null;
    }
}
