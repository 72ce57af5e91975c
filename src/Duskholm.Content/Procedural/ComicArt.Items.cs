/*
 * Draws single picture items onto an Ink canvas from simple lines, discs and polygons. Apart from
 * Stars, Bars and Rain, which spread over the picture, an item turns Size into a pixel height h
 * and places its parts around At in fractions of h, so it scales as a whole. y grows downward, so
 * negative offsets go up. Depth fades colours through Shade, and parts left unshaded keep their
 * full colour through fog. Within a method later calls cover earlier ones, and human figures build
 * on Figure before adding their own details.
 */
using System.Numerics;
using Duskholm.Content.Comics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

// The items a recipe places in front of its backdrop, each at its point and size.
public static partial class ComicArt
{
    /// <summary>
    /// Builds a silhouette up from the feet: hip at 0.48h, neck at 0.82h, head centre at 0.9h. With
    /// Size 0.5 on a 400 pixel picture h is 200, so the head centre sits 180 pixels up and the
    /// crown at 195. Callers add coats, helmets and eyes at offsets that repeat these numbers, so a
    /// change here must be carried over to them.
    /// </summary>
    static void Figure(Ink c, PictureItem i, Color body, bool hunched, bool reach, bool walking)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var dir = i.Flip ? -1f : 1f;
        var col = c.Shade(body, i);
        // The lean grows upward: the hip takes 0.3 of it, the neck the whole, the head 1.4 times.
        // A hunched head therefore ends 0.168h ahead of the feet, on the side dir points to.
        var lean = hunched ? 0.12f * h * dir : 0;
        var hip = foot + new Vector2(lean * 0.3f, -0.48f * h);
        var neck = foot + new Vector2(lean, -0.82f * h);
        var head = neck + new Vector2(lean * 0.4f, -0.08f * h);
        // The leading foot goes a full stride forward and the trailing one 0.7 of it back, so the
        // pose shows which way the figure faces.
        var stride = walking ? 0.12f * h : 0.05f * h;
        c.Line(hip, foot + new Vector2(stride * dir, 0), 0.085f * h, col);
        c.Line(hip, foot + new Vector2(-stride * dir * 0.7f, 0), 0.085f * h, col);
        c.Polygon([hip + new Vector2(-0.1f * h, 0), neck + new Vector2(-0.12f * h, 0), neck + new Vector2(0.12f * h, 0), hip + new Vector2(0.1f * h, 0)], col);
        c.Circle(head, 0.075f * h, col);
        var shoulder = neck + new Vector2(0.06f * h * dir, 0.03f * h);
        // Reaching arms both point forward, the second starting behind the shoulder so the two
        // stay apart. Otherwise they hang to either side of the hip.
        if (reach)
        {
            c.Line(shoulder, shoulder + new Vector2(0.3f * h * dir, 0.02f * h), 0.06f * h, col);
            c.Line(shoulder - new Vector2(0.1f * h * dir, 0), shoulder + new Vector2(0.24f * h * dir, 0.06f * h), 0.06f * h, col);
        }
        else
        {
            c.Line(shoulder, hip + new Vector2(0.14f * h * dir, 0.02f * h), 0.06f * h, col);
            c.Line(shoulder - new Vector2(0.12f * h * dir, 0), hip + new Vector2(-0.1f * h * dir, 0.04f * h), 0.06f * h, col);
        }
    }

    static void Hero(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var dir = i.Flip ? -1f : 1f;
        var hand = c.P(i.At) + new Vector2(0.18f * h * dir, -0.5f * h);
        // The torch beam goes down first so the figure stands in front of it.
        var reach = c.W * 0.45f * dir;
        // The beam is 45% of the picture width long whatever the figure's size. It weakens with
        // depth: 0.175 at Depth 0.5, and at Depth 1 the strength is zero and Beam draws nothing.
        c.Beam(hand, hand + new Vector2(reach, h * 0.15f), h * 0.35f, Warm, 0.35f * (1 - i.Depth));
        Figure(c, i, InkBlack, hunched: false, reach: false, walking: true);
    }

    /// <summary>
    /// The eyes go on after the body because they lie inside the head and would otherwise be
    /// painted over.
    /// </summary>
    static void Zombie(Ink c, PictureItem i)
    {
        Figure(c, i, InkBlack, hunched: true, reach: true, walking: true);
        EyesAt(c, i, Pale);
    }

    static void Nurse(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        Figure(c, i, InkBlack, hunched: false, reach: false, walking: false);
        // The white coat over the silhouette.
        c.Polygon([foot + new Vector2(-0.16f * h, -0.2f * h), foot + new Vector2(-0.1f * h, -0.8f * h), foot + new Vector2(0.1f * h, -0.8f * h), foot + new Vector2(0.16f * h, -0.2f * h)],
            c.Shade(Pale, i));
        c.Line(foot + new Vector2(0, -0.8f * h), foot + new Vector2(0, -0.2f * h), 0.012f * h, InkBlack);
        EyesAt(c, i, new Color(0.95f, 0.95f, 0.9f));
    }

    static void Soldier(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var dir = i.Flip ? -1f : 1f;
        Figure(c, i, new Color(0.12f, 0.16f, 0.1f), hunched: false, reach: false, walking: false);
        // The flat ellipse is wider than the head from Figure, 0.1h against 0.075h, so it stands
        // out as a brim. The slanted bar after it crosses the body and turns with dir.
        c.Ellipse(foot + new Vector2(0, -0.93f * h), new Vector2(0.1f * h, 0.045f * h), c.Shade(new Color(0.16f, 0.22f, 0.14f), i));
        c.Line(foot + new Vector2(-0.1f * h * dir, -0.45f * h), foot + new Vector2(0.25f * h * dir, -0.75f * h), 0.03f * h, InkBlack);
    }

    /// <summary>
    /// Has its own outline instead of using Figure, with At at the hem. The rope comes down from
    /// the top edge of the picture, however tall the item is, and goes first so that the head
    /// covers its lower end.
    /// </summary>
    static void Hanged(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        c.Line(new(foot.X, 0), foot + new Vector2(0, -0.95f * h), 0.015f * h, new Color(0.4f, 0.32f, 0.2f));
        // A priest's cassock: long, black, to the ankles.
        c.Polygon([foot + new Vector2(-0.14f * h, 0), foot + new Vector2(-0.1f * h, -0.8f * h), foot + new Vector2(0.1f * h, -0.8f * h), foot + new Vector2(0.14f * h, 0)], c.Shade(InkBlack, i));
        c.Circle(foot + new Vector2(0.02f * h, -0.88f * h), 0.075f * h, c.Shade(InkBlack, i));
        // The arm reaches from the shoulder to above the head, toward the rope. The pale collar
        // comes last, or the black shapes would hide it.
        c.Line(foot + new Vector2(-0.1f * h, -0.75f * h), foot + new Vector2(0.03f * h, -1.05f * h), 0.05f * h, c.Shade(InkBlack, i));
        c.Rect(foot + new Vector2(-0.03f * h, -0.82f * h), foot + new Vector2(0.03f * h, -0.79f * h), Pale);
    }

    /// <summary>
    /// The offsets repeat Figure's hunched pose: the head centre is 0.168h forward and 0.9h up, and
    /// the eyes sit at 0.175h and 0.205h, toward the front of the face. The colour is not shaded,
    /// so eyes stay bright at any depth.
    /// </summary>
    static void EyesAt(Ink c, PictureItem i, Color colour)
    {
        var h = i.Size * c.H;
        var dir = i.Flip ? -1f : 1f;
        var head = c.P(i.At) + new Vector2(0.15f * h * dir, -0.9f * h);
        c.Circle(head + new Vector2(0.025f * h * dir, 0), 0.014f * h, colour);
        c.Circle(head + new Vector2(0.055f * h * dir, 0), 0.014f * h, colour);
    }

    static void StreetLamp(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var dir = i.Flip ? -1f : 1f;
        var col = c.Shade(InkBlack, i);
        var top = foot + new Vector2(0, -h);
        var bulb = top + new Vector2(0.2f * h * dir, 0.06f * h);
        // Light goes down before the metal so post and shade stay dark against it. The glow halves
        // from depth 0 to depth 1, from 0.7 to 0.35, while the beam keeps its strength and fades
        // out as it nears the ground.
        c.Glow(bulb, h * 0.9f, Warm, 0.7f * (1 - i.Depth * 0.5f));
        c.Beam(bulb, new(bulb.X, foot.Y), h * 0.5f, Warm, 0.25f);
        c.Line(foot, top, 0.03f * h, col);
        c.Line(top, top + new Vector2(0.22f * h * dir, 0), 0.02f * h, col);
        c.Polygon([bulb + new Vector2(-0.06f * h, 0), bulb + new Vector2(0.06f * h, 0), bulb + new Vector2(0.03f * h, -0.05f * h), bulb + new Vector2(-0.03f * h, -0.05f * h)], col);
        // The bulb skips Shade so it still shines from a distance.
        c.Circle(bulb + new Vector2(0, 0.01f * h), 0.025f * h, new Color(1f, 0.95f, 0.8f));
    }

    /// <summary>
    /// At is the bulb itself, not a foot. The cord runs from the top edge down to it, so At sets
    /// the cord's length and Size only the lamp and its glow. No colour here is shaded, so Depth
    /// has no effect.
    /// </summary>
    static void HangLamp(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var bulb = c.P(i.At);
        c.Glow(bulb, h * 2.2f, Warm, 0.7f);
        c.Line(new(bulb.X, 0), bulb, 0.02f * h, InkBlack);
        c.Polygon([bulb + new Vector2(-0.25f * h, 0.05f * h), bulb + new Vector2(0.25f * h, 0.05f * h), bulb + new Vector2(0.08f * h, -0.12f * h), bulb + new Vector2(-0.08f * h, -0.12f * h)], InkBlack);
        c.Circle(bulb + new Vector2(0, 0.06f * h), 0.07f * h, new Color(1f, 0.95f, 0.8f));
    }

    static void Stars(Ink c, PictureItem i)
    {
        // At least 10 stars even at Size 0; Size 0.5 gives 40. At is not used: stars land anywhere
        // in the top 45% of the picture, over whatever is already there, so they belong straight
        // after the sky.
        var n = (int)(60 * i.Size) + 10;
        for (var k = 0; k < n; k++)
        {
            var p = new Vector2((float)c.Rng.NextDouble() * c.W, (float)c.Rng.NextDouble() * c.H * 0.45f);
            // The radius is 0.6 to 1.7 pixels and does not scale with the picture.
            c.Circle(p, 0.6f + (float)c.Rng.NextDouble() * 1.1f, new Color(0.9f, 0.9f, 1f));
        }
    }

    static void Car(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        // The length follows from the height, so Size alone fixes both. At is the middle of the
        // car at road level.
        var w = h * 2.4f;
        c.Polygon([foot + new Vector2(-w / 2, -0.15f * h), foot + new Vector2(-w / 2, -0.5f * h), foot + new Vector2(-w * 0.25f, -0.55f * h),
            foot + new Vector2(-w * 0.12f, -h), foot + new Vector2(w * 0.22f, -h), foot + new Vector2(w * 0.36f, -0.55f * h), foot + new Vector2(w / 2, -0.5f * h),
            foot + new Vector2(w / 2, -0.15f * h)], col);
        // The glass takes the fog colour, so it looks like misty air seen through the cabin.
        c.Polygon([foot + new Vector2(-w * 0.08f, -0.9f * h), foot + new Vector2(w * 0.18f, -0.9f * h), foot + new Vector2(w * 0.28f, -0.58f * h), foot + new Vector2(-w * 0.18f, -0.58f * h)],
            c.Shade(c.Fog, 0.3f));
        // The wheel centres are 0.16h up with a radius of 0.17h, so the tyres dip just below the
        // ground line and leave no gap.
        c.Circle(foot + new Vector2(-w * 0.3f, -0.16f * h), 0.17f * h, InkBlack);
        c.Circle(foot + new Vector2(w * 0.3f, -0.16f * h), 0.17f * h, InkBlack);
        var lamp = foot + new Vector2(w * 0.48f * (i.Flip ? -1 : 1), -0.38f * h);
        // The beam reaches half the picture width whatever the car's size, tilting down slightly.
        // It comes last because it only adds light.
        c.Beam(lamp, lamp + new Vector2(c.W * 0.5f * (i.Flip ? -1 : 1), h * 0.2f), h * 0.6f, new Color(1f, 0.95f, 0.75f), 0.3f);
    }

    static void Truck(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var dir = i.Flip ? -1f : 1f;
        var col = c.Shade(new Color(0.16f, 0.2f, 0.12f), i);
        c.Rect(foot + new Vector2(-1.2f * h, -1.1f * h), foot + new Vector2(0.5f * h, -0.25f * h), col);
        // When flipped, the first corner lies to the right of the second; Rect sorts the corners,
        // so the cab still fills.
        c.Rect(foot + new Vector2(0.5f * h * dir, -0.8f * h), foot + new Vector2(1.1f * h * dir, -0.25f * h), col);
        c.Circle(foot + new Vector2(-0.8f * h, -0.2f * h), 0.2f * h, InkBlack);
        c.Circle(foot + new Vector2(0.7f * h * dir, -0.2f * h), 0.2f * h, InkBlack);
    }

    static void Barrel(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(Rust, i);
        c.Rect(foot + new Vector2(-0.35f * h, -h), foot + new Vector2(0.35f * h, 0), col);
        // An ellipse centred on the top edge, half above it and half over the side, makes the flat
        // rectangle look round.
        c.Ellipse(foot + new Vector2(0, -h), new Vector2(0.35f * h, 0.08f * h), c.Shade(new Color(0.4f, 0.1f, 0.06f), i));
        c.Line(foot + new Vector2(-0.35f * h, -0.33f * h), foot + new Vector2(0.35f * h, -0.33f * h), 0.04f * h, InkBlack);
        c.Line(foot + new Vector2(-0.35f * h, -0.66f * h), foot + new Vector2(0.35f * h, -0.66f * h), 0.04f * h, InkBlack);
        // The triangle spans 0.42h to 0.6h, which keeps it between the hoops at 0.33h and 0.66h.
        c.Polygon([foot + new Vector2(0, -0.6f * h), foot + new Vector2(0.12f * h, -0.42f * h), foot + new Vector2(-0.12f * h, -0.42f * h)], c.Shade(new Color(0.95f, 0.8f, 0.2f), i));
    }

    static void Grave(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(new Color(0.2f, 0.2f, 0.21f), i);
        c.Rect(foot + new Vector2(-0.3f * h, -0.7f * h), foot + new Vector2(0.3f * h, 0), col);
        // The disc has the slab's half width and is centred on its top edge, so the sides run
        // smoothly into the curve and the stone is exactly h tall.
        c.Circle(foot + new Vector2(0, -0.7f * h), 0.3f * h, col);
    }

    static void Cross(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        c.Line(foot, foot + new Vector2(0, -h), 0.1f * h, col);
        c.Line(foot + new Vector2(-0.3f * h, -0.7f * h), foot + new Vector2(0.3f * h, -0.7f * h), 0.1f * h, col);
    }

    /// <summary>
    /// At is the crown, and the bell hangs down from it: the rim at 0.85h, the rope's end at 2h.
    /// Place it high enough to leave room below. The clapper goes on after the body so that it
    /// shows in front of the rim.
    /// </summary>
    static void Bell(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var top = c.P(i.At);
        var col = c.Shade(new Color(0.55f, 0.42f, 0.2f), i);
        c.Polygon([top + new Vector2(-0.2f * h, 0), top + new Vector2(0.2f * h, 0), top + new Vector2(0.3f * h, 0.6f * h), top + new Vector2(0.5f * h, 0.85f * h),
            top + new Vector2(-0.5f * h, 0.85f * h), top + new Vector2(-0.3f * h, 0.6f * h)], col);
        c.Circle(top, 0.2f * h, col);
        c.Circle(top + new Vector2(0, 0.92f * h), 0.1f * h, InkBlack);
        c.Line(top + new Vector2(0, 0.85f * h), top + new Vector2(0.05f * h, 2f * h), 0.02f * h, new Color(0.4f, 0.32f, 0.2f));
    }

    static void Valve(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        // Lifting the centre by half the height makes the wheel rest on At, like items that stand
        // on the ground.
        var centre = c.P(i.At) - new Vector2(0, h / 2);
        var col = c.Shade(new Color(0.7f, 0.14f, 0.1f), i);
        c.Ring(centre, h / 2, h * 0.1f, col);
        for (var k = 0; k < 4; k++)
        {
            // Four spokes a quarter turn apart, tilted by 0.4 radians so they do not form an
            // upright cross. At 0.45h long they end within the rim, which spans 0.4h to 0.5h.
            var a = k * MathF.PI / 2 + 0.4f;
            c.Line(centre, centre + h * 0.45f * new Vector2(MathF.Cos(a), MathF.Sin(a)), h * 0.07f, col);
        }
        c.Circle(centre, h * 0.1f, InkBlack);
    }

    static void Canister(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(new Color(0.75f, 0.12f, 0.08f), i);
        c.Rect(foot + new Vector2(-0.35f * h, -0.85f * h), foot + new Vector2(0.35f * h, 0), col);
        // The spout sits left of centre on top of the can, and brings the whole to a height of h.
        c.Rect(foot + new Vector2(-0.2f * h, -h), foot + new Vector2(0.05f * h, -0.85f * h), col);
        c.Line(foot + new Vector2(-0.25f * h, -0.7f * h), foot + new Vector2(0.25f * h, -0.15f * h), 0.06f * h, InkBlack);
        c.Line(foot + new Vector2(0.25f * h, -0.7f * h), foot + new Vector2(-0.25f * h, -0.15f * h), 0.06f * h, InkBlack);
    }

    static void Key(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var p = c.P(i.At) - new Vector2(0, h / 2);
        var col = c.Shade(new Color(0.95f, 0.75f, 0.3f), i);
        // The bow's right edge is at -0.6h + 0.3h, exactly where the shank starts. The key is 1.7h
        // wide, so Size gives far less than its full extent.
        c.Ring(p + new Vector2(-0.6f * h, 0), 0.3f * h, 0.12f * h, col);
        c.Line(p + new Vector2(-0.3f * h, 0), p + new Vector2(0.8f * h, 0), 0.12f * h, col);
        c.Rect(p + new Vector2(0.5f * h, 0), p + new Vector2(0.6f * h, 0.25f * h), col);
        c.Rect(p + new Vector2(0.7f * h, 0), p + new Vector2(0.8f * h, 0.3f * h), col);
        // Coming last, the glow also brightens the key itself, not just the space around it.
        c.Glow(p, h * 1.2f, Warm, 0.3f);
    }

    static void Door(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        c.Rect(foot + new Vector2(-0.32f * h, -h), foot + new Vector2(0.32f * h, 0), c.Shade(InkBlack, i));
        // Ajar: a sliver of light down one side.
        c.Rect(foot + new Vector2(0.18f * h, -0.97f * h), foot + new Vector2(0.28f * h, 0), c.Shade(Warm, i));
    }

    static void Gate(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        // Nine uprights 0.12h apart reach 0.48h to either side, just inside the rails at 0.5h. The
        // spikes rise 0.08h above the bars, so the gate is a little taller than h.
        for (var k = -4; k <= 4; k++)
        {
            var x = foot.X + k * 0.12f * h;
            c.Line(new(x, foot.Y), new(x, foot.Y - h), 0.03f * h, col);
            c.Polygon([new(x - 0.04f * h, foot.Y - h), new(x + 0.04f * h, foot.Y - h), new(x, foot.Y - 1.08f * h)], col);
        }
        c.Line(foot + new Vector2(-0.5f * h, -0.85f * h), foot + new Vector2(0.5f * h, -0.85f * h), 0.04f * h, col);
        c.Line(foot + new Vector2(-0.5f * h, -0.2f * h), foot + new Vector2(0.5f * h, -0.2f * h), 0.04f * h, col);
        // Chain across the middle.
        for (var k = 0; k < 6; k++) c.Ring(foot + new Vector2((-0.15f + k * 0.06f) * h, -0.5f * h), 0.035f * h, 0.012f * h, new Color(0.6f, 0.6f, 0.62f));
    }

    static void Bars(Ink c, PictureItem i)
    {
        // Size sets only the spacing, and At is not used. At Size 1 and a width of 400 the gap is
        // 48 pixels, with bars 12 wide starting at 24. The minimum of 6 keeps the loop moving
        // forward when Size is 0.
        var gap = Math.Max(6, i.Size * c.W * 0.12f);
        for (var x = gap / 2; x < c.W; x += gap) c.Line(new(x, 0), new(x, c.H), gap * 0.25f, InkBlack);
        c.Line(new(0, c.H * 0.15f), new(c.W, c.H * 0.15f), gap * 0.3f, InkBlack);
    }

    /// <summary>
    /// The order matters: posts first, the board over their tops, then two strokes for text, and
    /// last the slash that crosses them.
    /// </summary>
    static void Sign(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        c.Line(foot + new Vector2(-0.6f * h, 0), foot + new Vector2(-0.6f * h, -h), 0.05f * h, col);
        c.Line(foot + new Vector2(0.6f * h, 0), foot + new Vector2(0.6f * h, -h), 0.05f * h, col);
        var board = c.Shade(new Color(0.7f, 0.68f, 0.6f), i);
        c.Rect(foot + new Vector2(-0.8f * h, -h), foot + new Vector2(0.8f * h, -0.55f * h), board);
        // Lettering, and a painted slash across it.
        for (var k = 0; k < 2; k++) c.Line(foot + new Vector2(-0.65f * h, (-0.9f + k * 0.15f) * h), foot + new Vector2(0.55f * h, (-0.9f + k * 0.15f) * h), 0.04f * h, InkBlack);
        c.Line(foot + new Vector2(-0.75f * h, -0.62f * h), foot + new Vector2(0.7f * h, -0.95f * h), 0.09f * h, Blood);
    }

    static void Crane(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var dir = i.Flip ? -1f : 1f;
        var col = c.Shade(InkBlack, i);
        c.Line(foot + new Vector2(-0.1f * h, 0), foot + new Vector2(-0.04f * h, -h), 0.03f * h, col);
        c.Line(foot + new Vector2(0.1f * h, 0), foot + new Vector2(0.04f * h, -h), 0.03f * h, col);
        for (var k = 1; k < 6; k++) c.Line(foot + new Vector2(-0.1f * h, -k * 0.17f * h), foot + new Vector2(0.1f * h, -(k + 1) * 0.17f * h), 0.015f * h, col);
        // The jib reaches 0.9h ahead but only 0.3h behind the mast, and dir decides which side is
        // the front. The cable hangs from a point 0.8h out.
        c.Line(foot + new Vector2(-0.3f * h * dir, -h), foot + new Vector2(0.9f * h * dir, -0.95f * h), 0.035f * h, col);
        c.Line(foot + new Vector2(0.8f * h * dir, -0.95f * h), foot + new Vector2(0.8f * h * dir, -0.55f * h), 0.008f * h, col);
    }

    static void Tree(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        c.Line(foot, foot + new Vector2(0, -h), 0.06f * h, col);
        // Bare branches, forking as they climb.
        for (var k = 0; k < 7; k++)
        {
            // Branches alternate sides and shorten with height. The first starts 0.35h up and
            // reaches 0.35h to the right; the seventh starts at 0.89h and reaches 0.17h. Each tip
            // is 0.2h above its root, so the top ones rise past the trunk.
            var y = -0.35f * h - k * 0.09f * h;
            var s = (k % 2 == 0 ? 1 : -1) * (0.35f - k * 0.03f) * h;
            c.Line(foot + new Vector2(0, y), foot + new Vector2(s, y - 0.2f * h), 0.025f * h, col);
        }
    }

    static void Logs(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        for (var row = 0; row < 3; row++)
            for (var k = 0; k < 4 - row; k++)
            {
                // Rows hold four, three and two logs. Subtracting half of (3 - row) centres each
                // row: the bottom one starts at -0.75h and the next at -0.5h, half a log further
                // in. The rise of 0.43h a row lets round logs rest in the hollows beneath.
                var p = foot + new Vector2((k - (3 - row) / 2f) * 0.5f * h, -(0.25f + row * 0.43f) * h);
                c.Circle(p, 0.24f * h, c.Shade(new Color(0.45f, 0.3f, 0.16f), i));
                c.Ring(p, 0.24f * h, 0.05f * h, InkBlack);
                c.Ring(p, 0.12f * h, 0.02f * h, new Color(0.3f, 0.2f, 0.1f));
            }
    }

    static void Saw(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var centre = c.P(i.At) - new Vector2(0, h / 2);
        var col = c.Shade(new Color(0.75f, 0.76f, 0.8f), i);
        // Points alternate between outer and inner radius, so 48 of them make 24 teeth. The number
        // must be even, or two outer points would meet where the outline closes.
        var teeth = new Vector2[48];
        for (var k = 0; k < teeth.Length; k++)
        {
            var a = k * MathF.Tau / teeth.Length;
            var r = h * (k % 2 == 0 ? 0.5f : 0.44f);
            teeth[k] = centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        c.Polygon(teeth, col);
        c.Circle(centre, h * 0.08f, InkBlack);
        c.Glow(centre, h * 0.8f, Pale, 0.15f);
    }

    static void Note(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var paper = c.Shade(new Color(0.88f, 0.84f, 0.72f), i);
        c.Polygon([foot + new Vector2(-0.4f * h, -h), foot + new Vector2(0.42f * h, -0.96f * h), foot + new Vector2(0.38f * h, 0), foot + new Vector2(-0.44f * h, -0.04f * h)], paper);
        // This is the shared sequence, not a copy. Each line takes one number for its length and
        // Scribble takes one a step, so the note's size affects what is drawn at random
        // afterwards.
        var rng = c.Rng;
        for (var k = 0; k < 7; k++)
        {
            var y = -0.85f * h + k * 0.11f * h;
            // Lines end between -0.05h and 0.3h, giving a ragged right margin that stays on the
            // paper.
            var end = 0.3f * h - (float)rng.NextDouble() * 0.35f * h;
            c.Scribble(foot + new Vector2(-0.32f * h, y), foot + new Vector2(end, y + 0.02f * h), 0.018f * h, new Color(0.15f, 0.15f, 0.3f), rng);
        }
    }

    static void Bed(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        c.Rect(foot + new Vector2(-1.1f * h, -0.55f * h), foot + new Vector2(1.1f * h, -0.35f * h), c.Shade(Pale, i));
        // The left post is taller than the right, 0.9h against 0.7h, which tells head from foot.
        // The rail comes last to cover the mattress's lower edge.
        c.Line(foot + new Vector2(-1.1f * h, 0), foot + new Vector2(-1.1f * h, -0.9f * h), 0.06f * h, col);
        c.Line(foot + new Vector2(1.1f * h, 0), foot + new Vector2(1.1f * h, -0.7f * h), 0.06f * h, col);
        c.Line(foot + new Vector2(-1.1f * h, -0.35f * h), foot + new Vector2(1.1f * h, -0.35f * h), 0.05f * h, col);
    }

    static void Barrier(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        c.Rect(foot + new Vector2(-0.1f * h, -0.6f * h), foot + new Vector2(0.1f * h, 0), c.Shade(InkBlack, i));
        var dir = i.Flip ? -1f : 1f;
        for (var k = 0; k < 6; k++)
        {
            // Six pieces of 0.4h follow one another from the edge of the post, so the boom ends
            // 2.5h out on the side dir points to. Even pieces are Blood and odd ones Pale,
            // unshaded.
            var a = foot + new Vector2((0.1f + k * 0.4f) * h * dir, -0.5f * h);
            c.Line(a, a + new Vector2(0.4f * h * dir, 0), 0.1f * h, k % 2 == 0 ? Blood : Pale);
        }
    }

    /// <summary>
    /// At is where blade meets handle: the blade rises to the right and the handle drops to the
    /// left. width is a fraction of h that pushes out the third corner only, so 0.1 puts it at 1.0h
    /// and a larger value gives a broader end.
    /// </summary>
    static void Blade(Ink c, PictureItem i, float width)
    {
        var h = i.Size * c.H;
        var p = c.P(i.At);
        c.Polygon([p, p + new Vector2(0.9f * h, -0.6f * h), p + new Vector2(0.9f * h + width * h, -0.45f * h)], c.Shade(new Color(0.8f, 0.82f, 0.86f), i));
        c.Line(p, p + new Vector2(-0.35f * h, 0.25f * h), 0.12f * h, InkBlack);
    }

    static void AxeItem(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var p = c.P(i.At);
        c.Line(p, p + new Vector2(0.5f * h, -h), 0.07f * h, c.Shade(new Color(0.45f, 0.3f, 0.15f), i));
        // This point lies on the haft, nine tenths of the way up, so the head stays attached. It
        // is drawn after the haft and covers it there.
        var head = p + new Vector2(0.45f * h, -0.9f * h);
        c.Polygon([head, head + new Vector2(0.35f * h, -0.05f * h), head + new Vector2(0.4f * h, 0.3f * h), head + new Vector2(0.05f * h, 0.12f * h)], c.Shade(new Color(0.7f, 0.72f, 0.75f), i));
    }

    static void PistolItem(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var p = c.P(i.At);
        var col = c.Shade(new Color(0.25f, 0.25f, 0.28f), i);
        c.Rect(p + new Vector2(-0.5f * h, -h), p + new Vector2(0.6f * h, -0.75f * h), col);
        // The grip's top edge lies on the barrel's underside at 0.75h, so the two join without a
        // gap.
        c.Polygon([p + new Vector2(-0.4f * h, -0.75f * h), p + new Vector2(-0.05f * h, -0.75f * h), p + new Vector2(-0.15f * h, 0), p + new Vector2(-0.5f * h, 0)], col);
    }

    static void Eyes(Ink c, PictureItem i)
    {
        // A face filling the frame: pale skin in shadow and two milk-white eyes.
        var h = i.Size * c.H;
        var p = c.P(i.At);
        c.Ellipse(p - new Vector2(0, h * 0.5f), new Vector2(h * 0.42f, h * 0.55f), c.Shade(new Color(0.45f, 0.45f, 0.42f), i));
        foreach (var s in new[] { -1f, 1f })
        {
            var e = p + new Vector2(s * h * 0.17f, -h * 0.62f);
            // A dark ellipse slightly larger than the white one leaves a thin outline round each
            // eye. Only the skin is shaded, so the eyes stay bright as the face sinks into fog.
            c.Ellipse(e, new Vector2(h * 0.1f, h * 0.05f), InkBlack);
            c.Ellipse(e, new Vector2(h * 0.08f, h * 0.04f), new Color(0.93f, 0.94f, 0.9f));
        }
        c.Ellipse(p - new Vector2(0, h * 0.2f), new Vector2(h * 0.12f, h * 0.07f), InkBlack);
    }

    static void Cage(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        // The chain runs from the top edge of the picture to the cage roof, so At, the cage floor,
        // decides how far it hangs.
        c.Line(new(foot.X, 0), foot + new Vector2(0, -h), 0.02f * h, col);
        for (var k = -3; k <= 3; k++) c.Line(foot + new Vector2(k * 0.12f * h, 0), foot + new Vector2(k * 0.12f * h, -h), 0.025f * h, col);
        c.Line(foot + new Vector2(-0.4f * h, -h), foot + new Vector2(0.4f * h, -h), 0.05f * h, col);
        c.Line(foot + new Vector2(-0.4f * h, 0), foot + new Vector2(0.4f * h, 0), 0.05f * h, col);
    }

    static void WindowItem(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        c.Rect(foot + new Vector2(-0.3f * h, -h), foot + new Vector2(0.3f * h, 0), c.Shade(Warm, i));
        // The glow falls between the pane and the glazing bars: it brightens the pane and the wall
        // around it, while the bars drawn afterwards stay dark.
        c.Glow(foot - new Vector2(0, h / 2), h, Warm, 0.4f);
        c.Line(foot + new Vector2(0, -h), foot, 0.04f * h, InkBlack);
        c.Line(foot + new Vector2(-0.3f * h, -0.5f * h), foot + new Vector2(0.3f * h, -0.5f * h), 0.04f * h, InkBlack);
    }

    static void Rain(Ink c, PictureItem i)
    {
        // Size is the density: 0.5 gives 100 drops and 0 gives none. At and Depth are not used.
        var n = (int)(200 * i.Size);
        for (var k = 0; k < n; k++)
        {
            var p = new Vector2((float)c.Rng.NextDouble() * c.W, (float)c.Rng.NextDouble() * c.H);
            // Streaks lean slightly left and fall 5% of the picture height. Those starting near an
            // edge run past it, and Cover clips them.
            c.Line(p, p + new Vector2(-c.H * 0.01f, c.H * 0.05f), 1, new Color(0.6f, 0.65f, 0.7f));
        }
    }
}
