namespace Ragblade.Engine.Particles;

/// <summary>
/// An effect's own random numbers (xorshift32), seeded from where and when it plays: the game's shared
/// generator never moves for an effect, so tuning how an effect looks changes no run's outcome.
/// </summary>
internal struct ParticleRandom
{
    private uint _state;

    public void Seed(uint seed)
    {
        // One round of a 32-bit mix, so that nearby seeds start far apart.
        seed ^= seed >> 16;
        seed *= 0x7feb352dU;
        seed ^= seed >> 15;
        seed *= 0x846ca68bU;
        seed ^= seed >> 16;
        _state = seed == 0 ? 0x9E3779B9U : seed;
    }

    private uint Next()
    {
        if (_state == 0) _state = 0x9E3779B9U;
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _state = x;
    }

    /// <summary>From 0 to 1, both included.</summary>
    public float Value() => (Next() >> 8) / (float)((1 << 24) - 1);

    public float Range(float min, float max) => min + (max - min) * Value();

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
