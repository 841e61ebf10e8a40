using System.Numerics;
using Movra.Common.Mathematics;

namespace Movra.Common.Tests.Mathematics;

public class QuatTests
{
    private const float S45 = 0.70710677f;

    private static void AssertNear(Quaternion expected, Quaternion actual, float eps = 1e-5f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps &&
                    MathF.Abs(expected.Z - actual.Z) < eps && MathF.Abs(expected.W - actual.W) < eps,
            $"expected {expected}, got {actual}");
    }

    public static TheoryData<Quaternion, Quaternion, Quaternion> Products => new()
    {
        // i × j = k and j × i = −k: the order of the Hamilton product matters.
        { new(1, 0, 0, 0), new(0, 1, 0, 0), new(0, 0, 1, 0) },
        { new(0, 1, 0, 0), new(1, 0, 0, 0), new(0, 0, -1, 0) },
        { Quat.Identity, new(1, 2, 3, 4), new(1, 2, 3, 4) },
        // Worked by hand from the component formulas.
        { new(1, 2, 3, 4), new(5, 6, 7, 8), new(24, 48, 48, -6) },
    };

    [Theory, MemberData(nameof(Products))]
    public void Multiply_is_the_hamilton_product(Quaternion a, Quaternion b, Quaternion expected) =>
        Assert.Equal(expected, Quat.Multiply(a, b));

    [Fact]
    public void Inverse_is_the_conjugate_without_normalising() =>
        Assert.Equal(new Quaternion(-1, -2, -3, 4), Quat.Inverse(new Quaternion(1, 2, 3, 4)));

    public static TheoryData<Quaternion, Quaternion, float> Angles => new()
    {
        { Quat.Identity, Quat.Identity, 0f },
        { Quat.Identity, new(0, 0, S45, S45), 90f },
        { Quat.Identity, new(0, 0, 1, 0), 180f },
        // q and −q are the same rotation: |dot| = 1 gives 0 even though dot itself is −1.
        { new(0, 0, 1, 0), new(0, 0, -1, 0), 0f },
        // Within the 0.999999 rule: reported as exactly 0.
        { Quat.Identity, Quat.Normalize(new(0.0005f, 0, 0, 1)), 0f },
    };

    [Theory, MemberData(nameof(Angles))]
    public void Angle_is_in_degrees_with_the_near_equal_rule(Quaternion a, Quaternion b, float expected) =>
        Assert.Equal(expected, Quat.Angle(a, b), 3);

    [Fact]
    public void Angle_just_outside_the_near_equal_rule_is_not_zero()
    {
        var b = Quat.FromAxisAngle(Vector3.UnitX, 1f);
        Assert.Equal(1f, Quat.Angle(Quat.Identity, b), 2);
    }

    public static TheoryData<Quaternion, Quaternion, float, Quaternion> Lerps => new()
    {
        { Quat.Identity, new(0, 0, S45, S45), 0f, Quat.Identity },
        { Quat.Identity, new(0, 0, S45, S45), 1f, new(0, 0, S45, S45) },
        // t is clamped to 0..1.
        { Quat.Identity, new(0, 0, S45, S45), 2f, new(0, 0, S45, S45) },
        { Quat.Identity, new(0, 0, S45, S45), -1f, Quat.Identity },
        // Halfway between 0° and 90° about z, normalised: 45° about z.
        { Quat.Identity, new(0, 0, S45, S45), 0.5f, new(0, 0, 0.38268343f, 0.9238795f) },
        // b on the far hemisphere is negated first, so the blend takes the short way.
        { Quat.Identity, new(0, 0, -S45, -S45), 0.5f, new(0, 0, 0.38268343f, 0.9238795f) },
    };

    [Theory, MemberData(nameof(Lerps))]
    public void Lerp_clamps_flips_and_normalises(Quaternion a, Quaternion b, float t, Quaternion expected) =>
        AssertNear(expected, Quat.Lerp(a, b, t));

    [Fact]
    public void Normalize_of_zero_gives_identity_not_nan() =>
        Assert.Equal(Quat.Identity, Quat.Normalize(default));
}
