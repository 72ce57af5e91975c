using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Duskholm.Platform;

/// <summary>The character mover's collide-and-slide and the rigid bodies' integration.</summary>
internal static partial class PhysicsWorld
{
    const float Skin = 1e-4f;          // left between a resolved capsule and what it touched
    const float GroundProbe = 0.02f;   // how far below the feet still counts as standing
    const int SolverIterations = 4;
    const float SolverSlack = 0.25f;   // how far the solver's pushes may carry a body past its gathered box

    static readonly List<Collider> MoverCandidates = [];
    static readonly List<Collider> MoverBuffer = [];

    struct Capsule
    {
        public Vector3 OffsetA, OffsetB; // core ends relative to the centre
        public float Radius;
        public float CosSlope;
    }

    internal static CollisionFlags MoveCharacter(CharacterMover mover, Vector3 displacement)
    {
        // A disabled mover stays put: moving it blind would walk it through walls.
        if (!mover.IsLive || mover.Slot < 0) return CollisionFlags.None;
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
            displacement = Vector3.Zero;

        Current(mover);
        var shape = mover.Shape;
        var cap = new Capsule
        {
            OffsetA = shape.A - shape.Center,
            OffsetB = shape.B - shape.Center,
            Radius = shape.Radius,
            CosSlope = MathF.Cos(Math.Clamp(mover.SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad),
        };
        var stepOffset = MathF.Max(mover.StepOffset, 0);

        var margin = new Vector3(stepOffset + GroundProbe + 0.05f);
        var min = Vector3.Min(shape.Min, shape.Min + displacement) - margin;
        var max = Vector3.Max(shape.Max, shape.Max + displacement) + margin;
        Gather(min, max, MoverCandidates);
        MoverBuffer.Clear();
        var layer = mover.SceneObject.Layer;
        foreach (var c in MoverCandidates)
        {
            if (c.IsTrigger || c == mover || c.Owner == mover) continue;
            if (!LayersCollide(layer, c.SceneObject.Layer)) continue;
            MoverBuffer.Add(c);
        }
        MoverCandidates.Clear();

        var start = shape.Center;
        var flags = CollisionFlags.None;
        // Something may have moved into the capsule since the last move: get out first.
        var pos = Slide(cap, start, Vector3.Zero, SlideMode.Free, ref flags);
        var grounded = Probe(cap, pos);

        // Sub-steps no longer than a quarter of the radius, so the core never crosses a thin wall.
        var length = displacement.Length();
        var steps = (int)Math.Clamp(MathF.Ceiling(length / MathF.Max(cap.Radius * 0.25f, 0.01f)), 1, 256);
        var part = displacement / steps;
        var across = new Vector3(part.X, 0, part.Z);
        var vertical = new Vector3(0, part.Y, 0);
        for (var i = 0; i < steps; i++)
        {
            if (across != Vector3.Zero) pos = MoveAcross(cap, pos, across, stepOffset, grounded, ref flags);
            if (vertical != Vector3.Zero) pos = Slide(cap, pos, vertical, SlideMode.Free, ref flags);
            grounded = Probe(cap, pos);
        }
        if (grounded) flags |= CollisionFlags.Below;
        MoverBuffer.Clear();

        mover.Transform.Position += pos - start;
        mover.Shape.Translate(pos - start);
        if (mover.PackSlot >= 0) Pack(mover.PackSlot, mover.Shape);
        mover.ShapeVersion = mover.Transform.Version;
        mover.IsGrounded = grounded;
        mover.LastFlags = flags;
        return flags;
    }

    // Horizontal part of a sub-step; when a wall stops it, tries to climb onto what is in front.
    static Vector3 MoveAcross(in Capsule cap, Vector3 start, Vector3 across, float stepOffset, bool grounded, ref CollisionFlags flags)
    {
        var sideFlags = CollisionFlags.None;
        var plain = Slide(cap, start, across, SlideMode.Across, ref sideFlags);
        if ((sideFlags & CollisionFlags.Sides) == 0 || !grounded || stepOffset <= 0)
        {
            flags |= sideFlags;
            return plain;
        }
        var dir = Vector3.Normalize(across);
        var progress = Vector3.Dot(plain - start, dir);
        var stepFlags = CollisionFlags.None;
        var up = Slide(cap, start, new Vector3(0, stepOffset, 0), SlideMode.Free, ref stepFlags);
        var raised = up.Y - start.Y;
        if (raised > 1e-4f)
        {
            var over = Slide(cap, up, across, SlideMode.Across, ref stepFlags);
            var down = Drop(cap, over, raised);
            var gain = Vector3.Dot(down - start, dir) - progress;
            var feet = start.Y + MathF.Min(cap.OffsetA.Y, cap.OffsetB.Y) - cap.Radius;
            // The rounded foot rests on an edge below its lowest point: judge the climb by where it touches.
            var support = Support(cap, down);
            if (gain > MathF.Max(1e-4f, across.Length() * 0.1f) && support - feet <= stepOffset + 1e-3f)
            {
                flags |= stepFlags & ~CollisionFlags.Above;
                return down;
            }
        }
        flags |= sideFlags;
        return plain;
    }

    enum SlideMode
    {
        Free,   // pushed out along the true contact normal
        Across, // walking: too-steep surfaces push straight back, never up
    }

    // Moves in short pieces, pushing the capsule out of what it overlaps after each. Walking, a
    // surface too steep to stand on pushes straight back, never up: walls and tall ledges stop the
    // walker instead of lifting it, and only the step-up decides what can be climbed.
    static Vector3 Slide(in Capsule cap, Vector3 pos, Vector3 delta, SlideMode mode, ref CollisionFlags flags)
    {
        var pieces = (int)Math.Clamp(MathF.Ceiling(delta.Length() / MathF.Max(cap.Radius * 0.25f, 0.01f)), 1, 64);
        var piece = delta / pieces;
        for (var p = 0; p < pieces; p++)
        {
            pos += piece;
            for (var iter = 0; iter < SolverIterations; iter++)
            {
                var pushed = false;
                foreach (var c in MoverBuffer)
                {
                    if (!CapsuleAgainst(cap, pos, c, out var n, out var depth) || depth <= 1e-6f) continue;
                    if (n.Y >= cap.CosSlope) flags |= CollisionFlags.Below;
                    else if (n.Y <= -0.5f) flags |= CollisionFlags.Above;
                    else flags |= CollisionFlags.Sides;
                    pos += Push(n, depth, mode, cap.CosSlope);
                    pushed = true;
                }
                if (!pushed) break;
            }
        }
        return pos;
    }

    static Vector3 Push(Vector3 n, float depth, SlideMode mode, float cosSlope)
    {
        if (mode == SlideMode.Across && n.Y < cosSlope)
        {
            var flat = new Vector3(n.X, 0, n.Z);
            var len = flat.Length();
            if (len > 0.05f) return flat / len * MathF.Min((depth + Skin) / len, depth * 4 + Skin);
        }
        return n * (depth + Skin);
    }

    // Lowers the capsule by up to <paramref name="distance"/> until it rests on something. What blocks a
    // capsule spans at least its diameter in height, more than any step, so below the first touch the
    // way stays blocked and halving the interval finds the touch.
    static Vector3 Drop(in Capsule cap, Vector3 pos, float distance)
    {
        if (!Overlaps(cap, pos - new Vector3(0, distance, 0))) return pos - new Vector3(0, distance, 0);
        float free = 0, blocked = distance;
        for (var i = 0; i < 16; i++)
        {
            var mid = (free + blocked) * 0.5f;
            if (Overlaps(cap, pos - new Vector3(0, mid, 0))) blocked = mid;
            else free = mid;
        }
        return pos - new Vector3(0, free, 0);
    }

    static bool Overlaps(in Capsule cap, Vector3 pos)
    {
        foreach (var c in MoverBuffer)
            if (CapsuleAgainst(cap, pos, c, out _, out var depth) && depth > 1e-6f) return true;
        return false;
    }

    static bool CapsuleAgainst(in Capsule cap, Vector3 pos, Collider c, out Vector3 normal, out float depth) =>
        CapsuleAgainst(cap, pos, c, out normal, out depth, out _);

    static bool CapsuleAgainst(in Capsule cap, Vector3 pos, Collider c, out Vector3 normal, out float depth, out Vector3 surface)
    {
        var a = pos + cap.OffsetA;
        var b = pos + cap.OffsetB;
        var o = c.Shape;
        var r = new Vector3(cap.Radius);
        if (!Geometry.BoundsOverlap(o, Vector3.Min(a, b) - r, Vector3.Max(a, b) + r))
        {
            normal = surface = default;
            depth = 0;
            return false;
        }
        if (o.Kind == ShapeKind.Box) return Geometry.CapsuleBox(a, b, cap.Radius, o, out normal, out depth, out surface);
        var hit = Geometry.CapsuleCapsule(a, b, cap.Radius, o.A, o.B, o.Radius, out normal, out depth);
        surface = normal;
        return hit;
    }

    static bool Probe(in Capsule cap, Vector3 pos) => !float.IsNaN(Support(cap, pos));

    // Standing: something within a hair below the feet, touched from above, whose surface is not
    // too steep. A foot on the edge of a ledge stands on the ledge's top, as it looks to the player.
    // Returns the height of the highest such touch, NaN when there is none.
    static float Support(in Capsule cap, Vector3 pos)
    {
        var below = pos - new Vector3(0, GroundProbe, 0);
        var lowest = cap.OffsetA.Y < cap.OffsetB.Y ? cap.OffsetA : cap.OffsetB;
        var best = float.NaN;
        foreach (var c in MoverBuffer)
        {
            if (!CapsuleAgainst(cap, below, c, out var n, out var depth, out var surface) || depth <= 0) continue;
            if (n.Y < cap.CosSlope && !(n.Y > 0.3f && surface.Y >= cap.CosSlope)) continue;
            var touch = below.Y + lowest.Y - n.Y * (cap.Radius - depth);
            if (float.IsNaN(best) || touch > best) best = touch;
        }
        return best;
    }

    // ---- rigid bodies ----

    // With a body's room from the start: the first body to move is often a zombie waking mid-play.
    static readonly List<Collider> BodyShapes = new(RigidBody.ShapeRoom);
    static readonly List<Collider> BodyCandidates = [];

    static void StepBodies(float dt)
    {
        var gravity = Physics.Gravity;
        foreach (var b in Bodies) b.Carried.Clear();
        PrepareQuery();
        PackCarried();
        for (var i = 0; i < Bodies.Count; i++)
        {
            var body = Bodies[i];
            if (!body.IsLive || body.IsKinematic || body.SceneObject.IsStatic) continue;
            var v = body.Velocity;
            if (body.UseGravity) v += gravity * dt;
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) v = Vector3.Zero;

            BodyShapes.Clear();
            var smallest = float.PositiveInfinity;
            foreach (var c in body.Carried)
            {
                Current(c);
                BodyShapes.Add(c);
                var s = c.Shape;
                smallest = MathF.Min(smallest, s.Kind == ShapeKind.Box ? MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : s.Radius);
            }
            var move = v * dt;
            if (BodyShapes.Count == 0)
            {
                body.Transform.Position += move;
                body.Velocity = v;
                continue;
            }
            var steps = (int)Math.Clamp(MathF.Ceiling(move.Length() / MathF.Max(smallest, 0.02f)), 1, 16);
            var part = move / steps;
            var supported = false;
            // The solver moves the shapes; the transform (and the object's whole hierarchy) follows once.
            _bodyMoved = Vector3.Zero;
            for (var s = 0; s < steps; s++)
            {
                Translate(part);
                ResolveBody(body, ref v, ref supported, part.Length() + 0.05f);
            }
            body.Transform.Position += _bodyMoved;
            foreach (var c in BodyShapes)
            {
                c.ShapeVersion = c.Transform.Version;
                Pack(c.PackSlot, c.Shape);
            }
            // Resting contact drags sliding bodies to a stop.
            if (supported)
            {
                var keep = MathF.Max(0, 1 - 10 * dt);
                v = new Vector3(v.X * keep, v.Y, v.Z * keep);
            }
            body.Velocity = v;
            BodyShapes.Clear();
        }
    }

    static Vector3 _bodyMoved;

    [MethodImpl(MethodImplOptions.AggressiveInlining)] // once per push, in the solver's innermost loop
    static void Translate(Vector3 d)
    {
        _bodyMoved += d;
        foreach (var c in CollectionsMarshal.AsSpan(BodyShapes)) c.Shape.Translate(d);
    }

    static void ResolveBody(RigidBody body, ref Vector3 v, ref bool supported, float reach)
    {
        // The candidates are gathered once for all iterations, with room for the pushes they make.
        var margin = new Vector3(reach + SolverSlack);
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        foreach (var own in BodyShapes)
        {
            lo = Vector3.Min(lo, own.Shape.Min);
            hi = Vector3.Max(hi, own.Shape.Max);
        }
        GatherNear(lo - margin, hi + margin, body);
        var near = _near.AsSpan(0, _nearCount);
        Work.Solves++;
        Work.Kept += near.Length;
        int pairs = 0, contacts = 0, passes = 0;
        for (var iter = 0; iter < SolverIterations; iter++)
        {
            passes++;
            var pushed = false;
            for (var k = 0; k < BodyShapes.Count; k++)
            {
                var own = BodyShapes[k];
                // Pushes only translate it: upright now, upright all pass long.
                var upright = Geometry.Upright(own.Shape);
                foreach (ref readonly var o in near)
                {
                    // Shapes whose bounds do not meet cannot overlap, nor upright capsules whose axes stand apart.
                    // Both are worked out and taken in one branch: in a pressed crowd each goes either way unpredictably.
                    var meet = Geometry.BoundsOverlap(o.Shape, own.Shape.Min, own.Shape.Max);
                    var apart = (upright & o.Upright) & Geometry.AxesApart(own.Shape, o.Shape);
                    pairs += meet ? 1 : 0;
                    if (!meet | apart) continue;
                    if (!Geometry.Penetration(own.Shape, o.Shape, out var n, out var depth) || depth <= 1e-6f) continue;
                    contacts++;
                    Translate(n * depth * o.Share);
                    // Moving into the contact loses that part of the velocity; chosen without a branch, as the
                    // crowd's pushes come from every side.
                    var into = Vector3.Dot(v, n);
                    v = Vector128.ConditionalSelect(Vector128.LessThan(Vector128.Create(into), Vector128<float>.Zero),
                        (v - n * into).AsVector128(), v.AsVector128()).AsVector3();
                    if (n.Y > 0.7f) supported = true;
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
        Work.Passes += passes;
        Work.Pairs += pairs;
        Work.Contacts += contacts;
    }
}
