using System.Numerics;

namespace Ragblade.Game.Autoplay;

/// <summary>
/// The bot's map of a level in the play plane: a grid of half-unit cells marking where solid geometry and
/// deadly areas are, and for every open cell how far it is, going round what is in the way, from the nearest
/// goal (the living enemies, or the finish gate once none is left). A flight that ends where this distance
/// is small has brought the hero nearer, whatever walls lie on the straight line.
/// </summary>
internal sealed class LevelMap
{
    public const float Cell = 0.5f;
    private const float Margin = 8f;
    private const float SolidClearance = 0.2f;
    private const float HazardClearance = 0.6f;
    private const float BreakableCost = 3f;
    private const int LargestSide = 400;

    private float[] _distance = Array.Empty<float>();
    private byte[] _kind = Array.Empty<byte>();
    private readonly PriorityQueue<int, float> _open = new();
    private int _width, _height;
    private float _x0, _y0;

    /// <summary>How far <paramref name="p"/> is from the nearest goal, going round obstacles; large when cut off.</summary>
    public float DistanceAt(Vector3 p)
    {
        int cx = (int)MathF.Floor((p.X - _x0) / Cell), cy = (int)MathF.Floor((p.Y - _y0) / Cell);
        float best = Unreached;
        // The point itself may sit in a wall's clearance (a hero hanging from it): the best open cell next to it counts.
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx, y = cy + dy;
                if (x < 0 || y < 0 || x >= _width || y >= _height) continue;
                float d = _distance[y * _width + x] + (dx != 0 || dy != 0 ? Cell : 0f);
                if (d < best) best = d;
            }
        return best;
    }

    public const float Unreached = 1000f;

    /// <summary>Whether <paramref name="p"/> is open space from which no way leads to a goal (a pit walled in on every side).</summary>
    public bool CutOff(Vector3 p)
    {
        int cx = (int)MathF.Floor((p.X - _x0) / Cell), cy = (int)MathF.Floor((p.Y - _y0) / Cell);
        // A point against a wall lies in its clearance: the open cells round it tell.
        bool open = false;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx, y = cy + dy;
                if (x < 0 || y < 0 || x >= _width || y >= _height) continue;
                int i = y * _width + x;
                if (_kind[i] == 1) continue;
                if (_distance[i] < Unreached) return false;
                open = true;
            }
        return open;
    }

    /// <summary>
    /// Builds the map over the area round <paramref name="points"/> and spreads the distance from
    /// <paramref name="goals"/> (each with the distance it starts at: a goal to leave for later starts further).
    /// </summary>
    public void Build(IReadOnlyList<Box> solids, IReadOnlyList<Box> breakables, IReadOnlyList<Box> hazards,
        IReadOnlyList<Vector3> points, IReadOnlyList<(Vector3 Point, float Start)> goals)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector3 p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        _x0 = minX - Margin;
        _y0 = minY - Margin;
        _width = Math.Min(LargestSide, (int)MathF.Ceiling((maxX - minX + 2 * Margin) / Cell) + 1);
        _height = Math.Min(LargestSide, (int)MathF.Ceiling((maxY - minY + 2 * Margin) / Cell) + 1);
        int count = _width * _height;
        if (_distance.Length < count)
        {
            _distance = new float[count];
            _kind = new byte[count];
        }
        Array.Fill(_distance, Unreached, 0, count);
        Array.Clear(_kind, 0, count);
        foreach (Box b in breakables) Mark(b, SolidClearance, 2);
        foreach (Box b in solids) Mark(b, SolidClearance, 1);
        foreach (Box b in hazards) Mark(b, HazardClearance, 1);

        _open.Clear();
        foreach ((Vector3 point, float start) in goals)
        {
            // The cells round a goal are where it is met: a hero beside an enemy can cut it.
            int gx = (int)MathF.Floor((point.X - _x0) / Cell), gy = (int)MathF.Floor((point.Y - _y0) / Cell);
            for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    int x = gx + dx, y = gy + dy;
                    if (x < 0 || y < 0 || x >= _width || y >= _height) continue;
                    int i = y * _width + x;
                    float d = start + MathF.Sqrt(dx * dx + dy * dy) * Cell;
                    if (d < _distance[i])
                    {
                        _distance[i] = d;
                        _open.Enqueue(i, d);
                    }
                }
        }
        while (_open.TryDequeue(out int i, out float d))
        {
            if (d > _distance[i]) continue;
            int x = i % _width, y = i / _width;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= _width || ny >= _height) continue;
                    int n = ny * _width + nx;
                    if (_kind[n] == 1) continue;
                    float step = (dx != 0 && dy != 0 ? 1.4142f : 1f) * Cell + (_kind[n] == 2 ? BreakableCost * Cell : 0f);
                    float nd = d + step;
                    if (nd < _distance[n])
                    {
                        _distance[n] = nd;
                        _open.Enqueue(n, nd);
                    }
                }
        }
    }

    private void Mark(Box b, float clearance, byte kind)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - clearance - _x0) / Cell));
        int x1 = Math.Min(_width - 1, (int)MathF.Floor((b.Max.X + clearance - _x0) / Cell));
        int y0 = Math.Max(0, (int)MathF.Floor((b.Min.Y - clearance - _y0) / Cell));
        int y1 = Math.Min(_height - 1, (int)MathF.Floor((b.Max.Y + clearance - _y0) / Cell));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int i = y * _width + x;
                if (_kind[i] == 1) continue;
                // A cell is taken when the box comes within the clearance of any part of it.
                var centre = new Vector3(_x0 + (x + 0.5f) * Cell, _y0 + (y + 0.5f) * Cell, 0f);
                if (b.Contains(centre, clearance + Cell * 0.5f)) _kind[i] = kind;
            }
    }
}

/// <summary>
/// A collider's extent in the play plane: a rectangle turned by <see cref="Axis"/> (the box's own x axis in the
/// plane) with half sides <see cref="Half"/>, and the axis-aligned bounds round it.
/// </summary>
internal readonly record struct Box(Vector3 Min, Vector3 Max, Vector2 Axis, Vector2 Half)
{
    public Box(Vector3 min, Vector3 max) : this(min, max, Vector2.UnitX, new Vector2((max.X - min.X) * 0.5f, (max.Y - min.Y) * 0.5f)) { }

    public Vector3 Centre => (Min + Max) * 0.5f;

    public bool Contains(Vector3 p, float margin)
    {
        Vector3 c = Centre;
        float dx = p.X - c.X, dy = p.Y - c.Y;
        float u = dx * Axis.X + dy * Axis.Y, v = -dx * Axis.Y + dy * Axis.X;
        return MathF.Abs(u) < Half.X + margin && MathF.Abs(v) < Half.Y + margin;
    }

    public bool Segment(Vector3 a, Vector3 b, float margin)
    {
        for (int i = 0; i <= 4; i++)
            if (Contains(Vector3.Lerp(a, b, i / 4f), margin)) return true;
        return false;
    }
}
