using System.Numerics;
using System.Runtime.CompilerServices;

namespace Duskholm.Platform;

/// <summary>
/// Live agents filed by where they stand on the ground plane, so an agent's separation looks only at
/// its neighbours instead of at every agent. Built again at the first look of each physics step and frame (and
/// whenever agents come or go); an agent that moves itself is re-filed at once.
/// </summary>
internal static class AgentGrid
{
    // Enough that a pressed crowd's cells seldom share a chain: a look walks every agent of a shared one.
    const int Buckets = 4096;
    // Room for agents that may have been moved by other means since they were filed (a body's step, code
    // setting the place): the look treats them as up to this much from where they were filed.
    const float Slack = 0.5f;
    const int Span = 2;

    // One agent's place in the grid, side by side so a look down a cell's chain reads one line of memory per agent.
    struct Filed
    {
        public int Next, Prev, CellX, CellZ;
        public float X, Z;    // where it stood when filed
        public float Radius;
        public int Serial;
        public Transform Body; // what it moves, read for where it stands now when it is loose
        // Moved since it was filed, or under a parent that can carry it unseen: X and Z may be stale.
        // The others stand exactly where they were filed, so a look needs no slack for them.
        public bool Loose;
    }

    static readonly int[] Head = new int[Buckets];
    static Filed[] _filed = new Filed[64];
    static float _widest;
    static int _loose; // filed agents that are loose
    static long _builtStep = -1;
    static int _builtFrame = -1, _builtVersion = -1, _version, _builds;
    static float _cell = 1f, _inverse = 1f;

    /// <summary>How many agents the last <see cref="Separation"/> call looked at (tests).</summary>
    internal static int Looked { get; private set; }

    /// <summary>What the separation looks have done so far, summed (the bench reads it per agent and step).</summary>
    internal struct LookWork
    {
        public long Looks;   // separation calls
        public long Cells;   // cells whose chain was walked
        public long Filed;   // agents met in those chains
        public long InReach; // of them, near enough to push
    }

    internal static LookWork Work;

    /// <summary>Agents came or went: file them again before the next look.</summary>
    internal static void Changed() => _version++;

    /// <summary>Room for <paramref name="agents"/> filed at once, given as agents are made rather than as they come in.</summary>
    internal static void RoomFor(int agents)
    {
        if (_filed.Length >= agents) return;
        _filed = new Filed[Math.Max(agents, _filed.Length * 2)];
        // What was filed is gone with the old array: filed again at the next look.
        Changed();
    }

    internal static void Reset()
    {
        Work = default;
        Array.Clear(_filed);
        _builtStep = -1;
        _version++;
    }

    /// <summary>A push away from every agent closer than the sum of radii plus a margin, stronger the deeper.</summary>
    internal static Vector3 Separation(AIAgentComponent self, Vector3 pos)
    {
        var live = AIAgentComponent.LiveList;
        if (!Current) Build(live);
        // Filed agents are live (one going off leaves the list, and the grid is built again), so a look reads
        // only the filing, not the neighbours' components: a pressed crowd's are all over the heap.
        var selfSlot = self.GridSlot >= 0 && self.GridSlot < live.Count && live[self.GridSlot] == self ? self.GridSlot : -1;
        var push = Vector3.Zero;
        int looked = 0, cells = 0, filed = 0;
        var cx = CellOf(pos.X);
        var cz = CellOf(pos.Z);
        // Farther from where it was filed than the widest reach and the slack, an agent cannot be within reach;
        // one that has not moved since, farther than the widest reach. The cells walked are the same either way,
        // so the pushes add up in the same order.
        var reach = self.Radius + _widest + 0.25f + Slack;
        var far = reach * reach;
        var reachStill = self.Radius + _widest + 0.25f;
        var farStill = reachStill * reachStill;
        // With none loose, a cell farther than the reach itself holds no one to push either. The margin is
        // many times the rounding between an agent's place and the edges of the cell it is filed in.
        var cellReach = _loose > 0 ? reach : reachStill + 0.01f + 1e-6f * (MathF.Abs(pos.X) + MathF.Abs(pos.Z));
        var cellFar = cellReach * cellReach;
        // How far each row and each column of the block lies from the agent, worked out once for the block.
        Span<float> gapsX = stackalloc float[2 * Span + 1];
        Span<float> gapsZ = stackalloc float[2 * Span + 1];
        for (var d = -Span; d <= Span; d++)
        {
            int x = cx + d, z = cz + d;
            gapsX[d + Span] = MathF.Max(0, MathF.Max(x * _cell - pos.X, pos.X - (x + 1) * _cell));
            gapsZ[d + Span] = MathF.Max(0, MathF.Max(z * _cell - pos.Z, pos.Z - (z + 1) * _cell));
        }
        for (var dz = -Span; dz <= Span; dz++)
        {
            var gapZ = gapsZ[dz + Span];
            if (gapZ > cellReach) continue;
            for (var dx = -Span; dx <= Span; dx++)
            {
                int x = cx + dx, z = cz + dz;
                // A cell wholly farther than the reach holds no one to look at.
                var gapX = gapsX[dx + Span];
                if (gapX > cellReach || gapX * gapX + gapZ * gapZ > cellFar) continue;
                cells++;
                for (var i = Head[Bucket(x, z)]; i >= 0; i = _filed[i].Next)
                {
                    filed++;
                    ref readonly var f = ref _filed[i];
                    // Two cells can share a bucket; each agent counts in its own cell only.
                    if (f.CellX != x || f.CellZ != z) continue;
                    var fx = f.X - pos.X;
                    var fz = f.Z - pos.Z;
                    if (fx * fx + fz * fz > (f.Loose ? far : farStill) || i == selfSlot) continue;
                    looked++;
                    // Only the ground place counts, and one not loose stands exactly where it was filed.
                    var at = f.Loose ? f.Body.Position : new Vector3(f.X, 0, f.Z);
                    push += Push(self.Radius, self.Serial, f.Radius, f.Serial, pos, at);
                }
            }
        }
        Looked = looked;
        Work.Looks++;
        Work.Cells += cells;
        Work.Filed += filed;
        Work.InReach += looked;
        var p = push.Length();
        return p > 1f ? push / p : push;
    }

    /// <summary>The push <paramref name="other"/> gives an agent of <paramref name="self"/> standing at <paramref name="pos"/>.</summary>
    internal static Vector3 Push(AIAgentComponent self, AIAgentComponent other, Vector3 pos) =>
        Push(self.Radius, self.Serial, other.Radius, other.Serial, pos, other.Agent.Body.Position);

    [MethodImpl(MethodImplOptions.AggressiveInlining)] // once per neighbour looked at
    static Vector3 Push(float radius, int serial, float otherRadius, int otherSerial, Vector3 pos, Vector3 at)
    {
        var d = pos - at;
        d.Y = 0;
        var reach = radius + otherRadius + 0.25f;
        var sq = d.LengthSquared();
        if (sq >= reach * reach) return Vector3.Zero;
        if (sq < 1e-8f)
        {
            // Two agents on one spot: split them by who came first, so they do not mirror each other.
            d = serial < otherSerial ? Vector3.UnitX : -Vector3.UnitX;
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
        (_filed[i].X, _filed[i].Z) = (pos.X, pos.Z);
        // Filed where it stands, unless a parent can still carry it.
        SetLoose(i, agent.Agent.Body.Parent != null);
        int x = CellOf(pos.X), z = CellOf(pos.Z);
        if (x == _filed[i].CellX && z == _filed[i].CellZ) return;
        Unlink(i);
        Link(i, x, z);
    }

    /// <summary>An agent's body was moved by code or re-parented: until the grid is built again, looks allow it the slack.</summary>
    internal static void BodyMoved(Transform body)
    {
        if (body.AgentFiling != _builds || !Current) return;
        SetLoose(body.AgentSlot, true);
    }

    static void SetLoose(int i, bool loose)
    {
        if (_filed[i].Loose == loose) return;
        _filed[i].Loose = loose;
        _loose += loose ? 1 : -1;
    }

    static bool Current => _builtStep == Engine.StepCount && _builtFrame == Time.FrameCount && _builtVersion == _version;

    static void Build(List<AIAgentComponent> live)
    {
        _builtStep = Engine.StepCount;
        _builtFrame = Time.FrameCount;
        _builtVersion = _version;
        // Never 0: a transform's 0 means never filed.
        var build = _builds = _builds == int.MaxValue ? 1 : _builds + 1;
        Array.Fill(Head, -1);
        _loose = 0;
        if (_filed.Length < live.Count) _filed = new Filed[Math.Max(live.Count, _filed.Length * 2)];
        var widest = 0f;
        for (var i = 0; i < live.Count; i++) widest = MathF.Max(widest, live[i].Radius);
        _widest = widest;
        // Cells a span-th of the farthest reach (and its slack), so the cells within a span of an agent hold all it can
        // touch, and the block round it is not much bigger than the circle of its reach.
        _cell = MathF.Max(0.5f, (2 * widest + 0.25f + Slack) / Span);
        _inverse = 1f / _cell;
        for (var i = 0; i < live.Count; i++)
        {
            live[i].GridSlot = i;
            var body = live[i].Agent.Body;
            var pos = body.Position;
            (_filed[i].X, _filed[i].Z, _filed[i].Body) = (pos.X, pos.Z, body);
            (_filed[i].Radius, _filed[i].Serial) = (live[i].Radius, live[i].Serial);
            _filed[i].Loose = false;
            SetLoose(i, body.Parent != null);
            // A body two agents move is told of under one: both keep the slack.
            if (body.AgentFiling == build)
            {
                SetLoose(i, true);
                SetLoose(body.AgentSlot, true);
            }
            (body.AgentFiling, body.AgentSlot) = (build, i);
            Link(i, CellOf(pos.X), CellOf(pos.Z));
        }
    }

    static void Link(int i, int x, int z)
    {
        var b = Bucket(x, z);
        ref var f = ref _filed[i];
        f.CellX = x;
        f.CellZ = z;
        f.Prev = -1;
        f.Next = Head[b];
        if (Head[b] >= 0) _filed[Head[b]].Prev = i;
        Head[b] = i;
    }

    static void Unlink(int i)
    {
        ref var f = ref _filed[i];
        if (f.Prev >= 0) _filed[f.Prev].Next = f.Next;
        else Head[Bucket(f.CellX, f.CellZ)] = f.Next;
        if (f.Next >= 0) _filed[f.Next].Prev = f.Prev;
    }

    static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v * _inverse, -1e6f, 1e6f));

    static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (Buckets - 1));
}
