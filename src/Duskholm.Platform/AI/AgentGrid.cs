using System.Numerics;

namespace Duskholm.Platform;

/// <summary>
/// Live agents filed by where they stand on the ground plane, so an agent's separation looks only at
/// its neighbours instead of at every agent. Built again at the first look of each physics step and frame (and
/// whenever agents come or go); an agent that moves itself is re-filed at once.
/// </summary>
internal static class AgentGrid
{
    const int Buckets = 1024;
    // Room for agents moved by other means (a body's step) since they were filed.
    const float Slack = 0.5f;

    static readonly int[] Head = new int[Buckets];
    static int[] _next = new int[64], _prev = new int[64], _cellX = new int[64], _cellZ = new int[64];
    static float[] _filedX = new float[64], _filedZ = new float[64]; // where each agent stood when filed
    static float _widest;
    static long _builtStep = -1;
    static int _builtFrame = -1, _builtVersion = -1, _version;
    static float _cell = 1f, _inverse = 1f;

    /// <summary>How many agents the last <see cref="Separation"/> call looked at (tests).</summary>
    internal static int Looked { get; private set; }

    /// <summary>Agents came or went: file them again before the next look.</summary>
    internal static void Changed() => _version++;

    internal static void Reset()
    {
        _builtStep = -1;
        _version++;
    }

    /// <summary>A push away from every agent closer than the sum of radii plus a margin, stronger the deeper.</summary>
    internal static Vector3 Separation(AIAgentComponent self, Vector3 pos)
    {
        var live = AIAgentComponent.LiveList;
        if (!Current) Build(live);
        var push = Vector3.Zero;
        var looked = 0;
        var cx = CellOf(pos.X);
        var cz = CellOf(pos.Z);
        // Farther from where it was filed than the widest reach and the slack, an agent cannot be within reach.
        var far = self.Radius + _widest + 0.25f + Slack;
        far *= far;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx, z = cz + dz;
                for (var i = Head[Bucket(x, z)]; i >= 0; i = _next[i])
                {
                    // Two cells can share a bucket; each agent counts in its own cell only.
                    if (_cellX[i] != x || _cellZ[i] != z) continue;
                    var fx = _filedX[i] - pos.X;
                    var fz = _filedZ[i] - pos.Z;
                    if (fx * fx + fz * fz > far) continue;
                    var other = live[i];
                    if (other == self || !other.IsActiveAndEnabled) continue;
                    looked++;
                    push += Push(self, other, pos);
                }
            }
        Looked = looked;
        var p = push.Length();
        return p > 1f ? push / p : push;
    }

    /// <summary>The push <paramref name="other"/> gives an agent of <paramref name="self"/> standing at <paramref name="pos"/>.</summary>
    internal static Vector3 Push(AIAgentComponent self, AIAgentComponent other, Vector3 pos)
    {
        var d = pos - other.Agent.Body.Position;
        d.Y = 0;
        var reach = self.Radius + other.Radius + 0.25f;
        var sq = d.LengthSquared();
        if (sq >= reach * reach) return Vector3.Zero;
        if (sq < 1e-8f)
        {
            // Two agents on one spot: split them by who came first, so they do not mirror each other.
            d = self.Serial < other.Serial ? Vector3.UnitX : -Vector3.UnitX;
            sq = 1e-4f;
        }
        var len = MathF.Sqrt(sq);
        return d / len * ((reach - len) / reach);
    }

    /// <summary>Files <paramref name="agent"/> again where it stands now, if the grid is current.</summary>
    internal static void Moved(AIAgentComponent agent)
    {
        if (!Current) return;
        var i = agent.GridSlot;
        var live = AIAgentComponent.LiveList;
        if (i < 0 || i >= live.Count || live[i] != agent) return;
        var pos = agent.Agent.Body.Position;
        (_filedX[i], _filedZ[i]) = (pos.X, pos.Z);
        int x = CellOf(pos.X), z = CellOf(pos.Z);
        if (x == _cellX[i] && z == _cellZ[i]) return;
        Unlink(i);
        Link(i, x, z);
    }

    static bool Current => _builtStep == Engine.StepCount && _builtFrame == Time.FrameCount && _builtVersion == _version;

    static void Build(List<AIAgentComponent> live)
    {
        _builtStep = Engine.StepCount;
        _builtFrame = Time.FrameCount;
        _builtVersion = _version;
        Array.Fill(Head, -1);
        if (_next.Length < live.Count)
        {
            var n = Math.Max(live.Count, _next.Length * 2);
            _next = new int[n];
            _prev = new int[n];
            _cellX = new int[n];
            _cellZ = new int[n];
            _filedX = new float[n];
            _filedZ = new float[n];
        }
        var widest = 0f;
        for (var i = 0; i < live.Count; i++) widest = MathF.Max(widest, live[i].Radius);
        _widest = widest;
        // A cell as wide as the farthest reach, so the eight cells round an agent hold all it can touch.
        _cell = MathF.Max(1f, 2 * widest + 0.25f + Slack);
        _inverse = 1f / _cell;
        for (var i = 0; i < live.Count; i++)
        {
            live[i].GridSlot = i;
            var pos = live[i].Agent.Body.Position;
            (_filedX[i], _filedZ[i]) = (pos.X, pos.Z);
            Link(i, CellOf(pos.X), CellOf(pos.Z));
        }
    }

    static void Link(int i, int x, int z)
    {
        var b = Bucket(x, z);
        _cellX[i] = x;
        _cellZ[i] = z;
        _prev[i] = -1;
        _next[i] = Head[b];
        if (Head[b] >= 0) _prev[Head[b]] = i;
        Head[b] = i;
    }

    static void Unlink(int i)
    {
        if (_prev[i] >= 0) _next[_prev[i]] = _next[i];
        else Head[Bucket(_cellX[i], _cellZ[i])] = _next[i];
        if (_next[i] >= 0) _prev[_next[i]] = _prev[i];
    }

    static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v * _inverse, -1e6f, 1e6f));

    static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (Buckets - 1));
}
