/*
 * Checks the matrices that take world space (x right, y up, z ahead) to GL clip space, the
 * triangle corner order that goes with them, and the matrix layout raylib takes. The first three
 * tests project points through Ndc with one fixed lens and compare signs or values. Vectors are
 * rows in System.Numerics, so the view multiplies before the projection.
 */
using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Raylib.Tests.Rendering;

public class HandednessTests
{
    static Vector3 Ndc(Vector3 world, Matrix4x4 cameraWorld)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), Handedness.View(cameraWorld) * Handedness.Projection(60, 16 / 9f, 0.1f, 100));
        // A negative W would flip the signs of X and Y in the divide, and the side checks could
        // pass for a point behind the camera.
        Assert.True(clip.W > 0, "point should be in front of the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void Looking_down_plus_z_shows_plus_x_on_the_right_and_plus_y_up()
    {
        var ndc = Ndc(new Vector3(1, 0, 5), Matrix4x4.Identity);
        Assert.True(ndc.X > 0);
        Assert.True(Ndc(new Vector3(0, 1, 5), Matrix4x4.Identity).Y > 0);
        Assert.Equal(-1, Ndc(new Vector3(0, 0, 0.1f), Matrix4x4.Identity).Z, 3);
        Assert.Equal(1, Ndc(new Vector3(0, 0, 100), Matrix4x4.Identity).Z, 3);
    }

    [Fact]
    public void A_camera_turned_right_sees_plus_x_ahead_and_plus_z_on_its_left()
    {
        Engine.Reset();
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 2, 0);
        // A yaw of 90 turns ahead from +z to +x and right from +x to -z, so the point at z = 3
        // falls on the left.
        cam.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var world = cam.Transform.LocalToWorld;

        var ahead = Ndc(new Vector3(10, 2, 0), world);
        Assert.Equal(0, ahead.X, 3);
        Assert.Equal(0, ahead.Y, 3);
        Assert.True(Ndc(new Vector3(10, 2, 3), world).X < 0);
    }

    [Fact]
    public void Triangles_clockwise_from_the_front_reach_gl_counter_clockwise()
    {
        // Facing the camera at the origin; clockwise as the camera sees it.
        Vector3[] corners = [new(0, 1, 5), new(1, -1, 5), new(-1, -1, 5)];
        int[] indices = [0, 1, 2];
        var a = Ndc(corners[Handedness.GlCorner(indices, 0)], Matrix4x4.Identity);
        var b = Ndc(corners[Handedness.GlCorner(indices, 1)], Matrix4x4.Identity);
        var c = Ndc(corners[Handedness.GlCorner(indices, 2)], Matrix4x4.Identity);
        // Twice the triangle's signed area. In their listed order the world corners give 1 * -2 -
        // (-2 * -1) = -4, so it is positive only if GlCorner reverses the winding.
        var signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        Assert.True(signedArea > 0, "GL keeps counter-clockwise faces");
    }

    [Fact]
    public void Raylib_matrices_carry_the_translation_in_the_last_column()
    {
        var m = Handedness.ToRaylib(Matrix4x4.CreateTranslation(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(m.M14, m.M24, m.M34));
        // Numerics keeps translation in M41 to M43; zero there shows it was moved, not copied.
        Assert.Equal(Vector3.Zero, m.Translation);
    }
}
