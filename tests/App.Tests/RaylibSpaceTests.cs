/*
 * Pushes points through the matrices RaylibSpace builds and compares the results with points
 * mirrored by RaylibSpace.Point. Model and View return their matrices in raylib's layout, so both
 * are transposed before System.Numerics can apply them. The colour test stands apart and checks
 * the conversion from floats to bytes.
 */
using System.Numerics;
using Convoy.App.Rendering;

namespace Convoy.App.Tests;

/// <summary>The engine's left-handed space against raylib's right-handed one.</summary>
public sealed class RaylibSpaceTests
{
    /// <summary>
    /// Vector3.Transform multiplies a row vector and expects the translation in the fourth row,
    /// while the raylib layout has it in the fourth column.
    /// </summary>
    private static Vector3 Apply(Matrix4x4 raylibModel, Vector3 p) => Vector3.Transform(p, Matrix4x4.Transpose(raylibModel));

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 75f, 0f)]
    [InlineData(10f, -40f, 25f)]
    public void A_placed_object_lands_where_the_engine_puts_it_mirrored_in_z_without_turning_inside_out(float x, float y, float z)
    {
        // Row vectors apply these from left to right: scale, turn, then move. The unequal scale
        // makes swapped axes or a wrong order show up.
        var world = Matrix4x4.CreateScale(2f, 1f, 3f) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(x, y, z)) * Matrix4x4.CreateTranslation(1f, 2f, 5f);
        var model = RaylibSpace.Model(world);
        // Mesh vertices are in raylib's own local space, the mirror image of the engine's.
        foreach (var local in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.5f, -0.5f, 0.25f) })
        {
            // Mirror the vertex into engine space, place it there, then mirror the result back.
            var expected = RaylibSpace.Point(Vector3.Transform(RaylibSpace.Point(local), world));
            var actual = Apply(model, local);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: {actual} instead of {expected}");
        }
        // Mirroring before and after the placement cancels out, so the determinant stays 2 * 1 * 3
        // = 6; a single mirror would make it -6.
        Assert.True(model.GetDeterminant() > 0f, "the mirror flipped the mesh's winding");
    }

    [Fact]
    public void The_view_puts_the_camera_at_the_origin_looking_down_minus_z_with_engine_right_on_the_right()
    {
        var position = new Vector3(3f, 4f, -10f);
        var rotation = Rotations.FromEuler(20f, 35f, 0f);
        var view = Matrix4x4.Transpose(RaylibSpace.View(position, rotation));
        Vector3 ahead = position + Vector3.Transform(Vector3.UnitZ, rotation) * 5f;
        Vector3 right = position + Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = position + Vector3.Transform(Vector3.UnitY, rotation);

        Assert.True(Vector3.Transform(RaylibSpace.Point(position), view).Length() < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Transform(RaylibSpace.Point(ahead), view), new Vector3(0, 0, -5)) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Transform(RaylibSpace.Point(right), view), Vector3.UnitX) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Transform(RaylibSpace.Point(up), view), Vector3.UnitY) < 1e-4f);
    }

    [Fact]
    public void Colours_round_and_clamp_to_bytes()
    {
        var c = RaylibSpace.Color(new Color4(1.2f, 0.5f, -0.1f, 0.25f));
        // 0.5 * 255 = 127.5 rounds to 128 and 0.25 * 255 = 63.75 to 64, while 1.2 and -0.1 clamp
        // to 255 and 0.
        Assert.Equal((255, 128, 0, 64), (c.R, c.G, c.B, c.A));
    }
}
