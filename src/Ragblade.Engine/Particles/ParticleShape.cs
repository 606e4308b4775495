namespace Ragblade.Engine.Particles;

/// <summary>How the backend draws an effect's particles (each one a small picture facing the camera).</summary>
public enum ParticleShape
{
    /// <summary>A round drop (blood, smoke, fire; glowing effects draw it as a soft glow).</summary>
    Ball,
    /// <summary>A streak along the particle's flight, as long as <see cref="ParticleEffect.Stretch"/> seconds of it.</summary>
    Spark,
    /// <summary>A tumbling square chip (debris, splinters).</summary>
    Chunk,
    /// <summary>A four-pointed twinkle (coins, gold).</summary>
    Glint,
}
