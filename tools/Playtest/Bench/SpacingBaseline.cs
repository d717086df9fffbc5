using System.Numerics;

namespace Playtest.Bench;

/// <summary>
/// The crowd's neighbour search written plainly over arrays, with no game objects around it: a grid of cells as wide
/// as two radii (at least 2), filled by a counting sort, and for each agent the 3×3 cells around it. Per neighbour it
/// does what the crowd does: half the overlap as a push (twice that from a more important one), and a velocity that
/// walks into a touching neighbour no faster than it walks away. The bench's yardstick for the crowd's own figure.
/// </summary>
internal sealed class SpacingBaseline
{
    private const float Skin = 0.02f;
    private readonly int _n;
    private readonly Vector2[] _at;
    private readonly float[] _radius;
    private readonly Vector2[] _walk;
    private readonly int[] _priority;
    private readonly int[] _cellOf;
    private readonly int[] _order;
    private int[] _starts = new int[1];

    public readonly Vector2[] Push;
    public readonly Vector2[] Velocity;

    /// <summary>Neighbours within touching reach, summed over every agent, in the last run.</summary>
    public int Touching;

    public SpacingBaseline(int n)
    {
        _n = n;
        _at = new Vector2[n];
        _radius = new float[n];
        _walk = new Vector2[n];
        _priority = new int[n];
        _cellOf = new int[n];
        _order = new int[n];
        Push = new Vector2[n];
        Velocity = new Vector2[n];
    }

    public void Set(int i, Vector2 at, float radius, Vector2 velocity, int priority)
    {
        _at[i] = at;
        _radius[i] = radius;
        _walk[i] = velocity;
        _priority[i] = priority;
    }

    public void Run()
    {
        int n = _n;
        float maxR = 0f;
        for (int i = 0; i < n; i++) maxR = MathF.Max(maxR, _radius[i]);
        float size = MathF.Max(2f, 2f * maxR + Skin);
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            int cx = (int)MathF.Floor(_at[i].X / size), cz = (int)MathF.Floor(_at[i].Y / size);
            minX = Math.Min(minX, cx);
            maxX = Math.Max(maxX, cx);
            minZ = Math.Min(minZ, cz);
            maxZ = Math.Max(maxZ, cz);
        }
        int w = maxX - minX + 3, h = maxZ - minZ + 3;
        if (_starts.Length < w * h + 1) _starts = new int[w * h + 1];
        var starts = _starts;
        Array.Clear(starts, 0, w * h + 1);
        for (int i = 0; i < n; i++)
        {
            int cx = (int)MathF.Floor(_at[i].X / size) - minX + 1, cz = (int)MathF.Floor(_at[i].Y / size) - minZ + 1;
            int c = cx * h + cz;
            _cellOf[i] = c;
            starts[c + 1]++;
        }
        for (int c = 0; c < w * h; c++) starts[c + 1] += starts[c];
        // starts[c + 1] is where cell c ends; placing counts it down to where the cell starts, one slot along.
        for (int i = 0; i < n; i++) _order[--starts[_cellOf[i] + 1]] = i;
        for (int c = 0; c < w * h; c++) starts[c] = starts[c + 1];
        starts[w * h] = n;
        int touching = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 at = _at[i], v = _walk[i], push = Vector2.Zero;
            float r = _radius[i];
            int me = _priority[i];
            int c0 = _cellOf[i];
            for (int dx = -1; dx <= 1; dx++)
            {
                int col = c0 + dx * h;
                int end = starts[col + 2];
                for (int k = starts[col - 1]; k < end; k++)
                {
                    int j = _order[k];
                    if (j == i || _priority[j] > me) continue;
                    Vector2 d = at - _at[j];
                    float reach = r + _radius[j];
                    float d2 = d.LengthSquared();
                    if (d2 >= (reach + Skin) * (reach + Skin)) continue;
                    touching++;
                    float len = MathF.Sqrt(d2);
                    Vector2 dir;
                    if (len > 1e-4f) dir = d / len;
                    else
                    {
                        float a = (i - j) * 2.39996f;
                        dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    }
                    if (len < reach) push += dir * ((reach - len) * (_priority[j] < me ? 1f : 0.5f));
                    if (len - reach > Skin || v == Vector2.Zero) continue;
                    float along = Vector2.Dot(v, dir);
                    float limit = MathF.Min(0f, Vector2.Dot(_walk[j], dir));
                    if (along < limit) v += (limit - along) * dir;
                }
            }
            Push[i] = push;
            Velocity[i] = v;
        }
        Touching = touching;
    }
}
