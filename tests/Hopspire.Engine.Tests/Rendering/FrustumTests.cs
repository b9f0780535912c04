using System.Numerics;

namespace Hopspire.Engine.Tests.Rendering;

public sealed class FrustumTests
{
    // A camera at the origin looking along +z with a 60° vertical view, a square screen, near 0.3 and far 100: at 10 m
    // the view reaches about 5.77 m to each side.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(5.5f, 0f, 10f, 0.5f, true)]
    [InlineData(7f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, -7f, 10f, 0.5f, false)]
    [InlineData(6.5f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -2f, 0.5f, false)]
    [InlineData(0f, 0f, 0.1f, 0.5f, true)]
    [InlineData(0f, 0f, 101f, 0.5f, false)]
    [InlineData(0f, 0f, 50f, 80f, true)]
    public void A_box_is_seen_unless_it_lies_wholly_outside_one_side(float x, float y, float z, float halfSize, bool seen)
    {
        using var t = new TestWorld();
        t.World.Screen.SetSize(500, 500);
        var camera = new GameObject(t.World, "cam").AddComponent<Camera>();
        camera.FarClip = 100f;
        var frustum = new Frustum(camera.ViewProjectionMatrix);

        Assert.Equal(seen, frustum.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(halfSize))));
    }
}
