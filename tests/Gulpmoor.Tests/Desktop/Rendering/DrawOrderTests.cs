/*
 * Checks how SceneRenderer.OrderOpaque sorts draws, writing each as a short text such as "5A" and
 * reading the order back from object names.
 */
using Gulpmoor.Desktop;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Desktop.Rendering;

public class DrawOrderTests
{
    // Each draw is its distance and a texture letter.
    [Theory]
    [InlineData("5A 1A 3A", "1A 3A 5A")]
    [InlineData("5A 1D 3A 2D 4B", "1D 2D 3A 5A 4B")]
    [InlineData("2B 9A 1A 3B 8A", "1A 8A 9A 2B 3B")]
    [InlineData("", "")]
    public void Opaque_draws_go_near_first_in_groups_of_one_texture_ordered_by_their_nearest(string given, string expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        // "5A" becomes distance 5 with texture 'A', and the whole text names the object so the
        // result can be read back.
        var draws = given.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => new SceneRenderer.OpaqueDraw(new SceneObject(host.World, d).Add<MeshRenderer>(), float.Parse(d[..^1]), d[^1]))
            .ToList();

        SceneRenderer.OrderOpaque(draws, []);

        Assert.Equal(expected, string.Join(' ', draws.Select(d => d.Renderer.Object.Name)));
    }
}
