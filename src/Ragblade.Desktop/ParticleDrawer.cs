/*
 * Appends a quad for each visible particle to a batch that it neither clears nor draws. The effect
 * decides the atlas cell and the blended or glowing list, while the particle supplies place, size
 * and colour. Sparks moving fast enough are stretched along their flight; the rest are built on
 * the camera's right and up axes. The renderer adds shadows to the same batch first and counts
 * particles by how much it grew.
 */
using System.Numerics;
using Ragblade.Engine.Particles;
using Ragblade.Engine.Rendering;
using Camera = Ragblade.Engine.Rendering.Camera;

namespace Ragblade.Desktop;

/// <summary>
/// Turns every playing particle into one camera-facing quad of its effect's shape: drops, glows, streaks
/// along the flight, tumbling chips, twinkles. Two triangles a particle, all in the frame's quad batch.
/// </summary>
internal sealed class ParticleDrawer
{
    public void Fill(Camera camera, RenderRegistry registry, QuadBatch quads)
    {
        IReadOnlyList<ParticleEffect> effects = registry.ParticleEffects;
        if (effects.Count == 0) return;
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up, eye = camera.Transform.Position;
        for (int e = 0; e < effects.Count; e++)
        {
            ParticleEffect effect = effects[e];
            if (effect.IsDestroyed || !effect.IsActiveAndEnabled || effect.ParticleCount == 0) continue;
            // The glow flag picks the picture only for shapes not named here; a glowing chunk
            // keeps its own cell and is just blended additively.
            ParticleAtlas.Cell cell = effect.Shape switch
            {
                ParticleShape.Spark => ParticleAtlas.Cell.Glow,
                ParticleShape.Chunk => ParticleAtlas.Cell.Chunk,
                ParticleShape.Glint => ParticleAtlas.Cell.Glint,
                _ => effect.Glow ? ParticleAtlas.Cell.Glow : ParticleAtlas.Cell.Ball,
            };
            (Vector2 uvMin, Vector2 uvMax) = ParticleAtlas.Uv(cell, Vector2.Zero, Vector2.One);
            ReadOnlySpan<Particle> particles = effect.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                (float size, Vector4 color) = effect.Look(p);
                // The size serves as the sphere's radius: an unstretched quad's corners lie about
                // 0.71 of it from the centre, so they stay inside however it is turned.
                if (size <= 0f || color.W <= 0.01f || !camera.SeesSphere(p.Position, size)) continue;
                var quad = new QuadBatch.Quad { UvMin = uvMin, UvMax = uvMax, Color = Colors.From(color) };
                float half = size * 0.5f;
                Vector3 streak = p.Velocity * effect.Stretch;
                // Below a quarter of the particle's size a streak is too short to show: at size
                // 0.2 it must be longer than 0.05, otherwise the spark is a plain square.
                if (effect.Shape == ParticleShape.Spark && streak.LengthSquared() > half * half * 0.25f)
                {
                    // A streak from where the spark was a moment ago to where it is, its flat side to the eye.
                    Vector3 side = Vector3.Cross(streak, eye - p.Position);
                    float length = side.Length();
                    // Flight straight towards or away from the eye gives no sideways direction, so
                    // the particle is skipped rather than divided by almost nothing.
                    if (length < 1e-6f) continue;
                    side *= half * 0.6f / length;
                    // The head reaches half a size ahead of the particle, and the tail trails by
                    // the whole streak.
                    Vector3 head = p.Position + Vector3.Normalize(streak) * half, tail = p.Position - streak;
                    quad.A = tail - side; quad.B = tail + side; quad.C = head + side; quad.D = head - side;
                }
                else
                {
                    Vector3 x = right * half, y = up * half;
                    if (effect.Shape is ParticleShape.Chunk or ParticleShape.Glint)
                    {
                        float angle = effect.Angle(p);
                        // Turns both axes together within the camera's plane, so the quad stays
                        // square: at 90 degrees x becomes y and y becomes -x.
                        float c = MathF.Cos(angle), s = MathF.Sin(angle);
                        (x, y) = (x * c + y * s, y * c - x * s);
                    }
                    quad.A = p.Position - x - y; quad.B = p.Position + x - y; quad.C = p.Position + x + y; quad.D = p.Position - x + y;
                }
                quads.Add(quad, effect.Glow);
            }
        }
    }
}
