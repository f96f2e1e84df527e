/*
 * Checks the room's textures and the surface grid tile for size, mipmaps, repeating and joins
 * without a visible seam. Tests receive a picture's name and look the texture up again through
 * Named, so a failing case shows which picture it was.
 */
using Gulpmoor.Desktop;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Desktop.Tracking;

public sealed class RoomPicturesTests
{
    public static TheoryData<string> Pictures() => [.. RoomPictures.All.Select(p => p.Name).Append(SurfaceVisuals.Tile.Name)];

    /// <summary>
    /// Single throws on an unknown or duplicate name, so picture names must stay unique across the
    /// room's list and the tile.
    /// </summary>
    private static Texture Named(string name) => RoomPictures.All.Append(SurfaceVisuals.Tile).Single(p => p.Name == name);

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryRoomPictureIsSharpMipmappedAndRepeats(string name)
    {
        var picture = Named(name);
        // The grid tile is exempt from the 512 pixel minimum but must still be mipmapped and
        // repeat.
        if (picture != SurfaceVisuals.Tile)
        {
            Assert.True(picture.Width >= 512, $"{name} is {picture.Width} wide");
            Assert.True(picture.Height >= 512, $"{name} is {picture.Height} high");
        }
        Assert.True(picture.Mipmapped);
        Assert.True(picture.Repeats);
    }

    [Theory]
    [InlineData("room-boards")]
    [InlineData("room-wood")]
    [InlineData("room-cabinet")]
    [InlineData("room-paint")]
    [InlineData("surface-grid")]
    public void RepeatingPicturesJoinWithoutASeam(string name)
    {
        var p = Named(name);
        // Across the join (last column to the first, last row to the first) the picture changes no more than it does
        // between neighbouring pixels inside it.
        double Step(int x0, int y0, int x1, int y1)
        {
            var (a, b) = (p.GetPixel(x0, y0), p.GetPixel(x1, y1));
            // Sums the change over all four channels, so a difference of 0.01 in each gives 0.04 *
            // 255 = 10.2.
            return (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A)) * 255;
        }
        var (w, h) = (p.Width, p.Height);
        var seamX = Enumerable.Range(0, h).Average(y => Step(w - 1, y, 0, y));
        var seamY = Enumerable.Range(0, w).Average(x => Step(x, h - 1, x, 0));
        var insideX = Enumerable.Range(0, h).Average(y => Enumerable.Range(0, w - 1).Average(x => Step(x, y, x + 1, y)));
        var insideY = Enumerable.Range(0, w).Average(x => Enumerable.Range(0, h - 1).Average(y => Step(x, y, x, y + 1)));
        // The limit scales with the picture's own detail: an inside average of 4 allows 11 across
        // the join. The added 3 leaves a nearly flat picture some room, where twice the inside
        // average would be close to zero.
        Assert.True(seamX <= 2 * insideX + 3, $"{name}: {seamX:F1} across the side join, {insideX:F1} inside");
        Assert.True(seamY <= 2 * insideY + 3, $"{name}: {seamY:F1} across the top join, {insideY:F1} inside");
    }
}
