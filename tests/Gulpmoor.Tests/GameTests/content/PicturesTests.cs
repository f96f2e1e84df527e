/*
 * Checks the generated costume, food and interface pictures by reading their pixels directly.
 * Pictures that must be told apart are compared pair by pair through MeanDifference, while Alpha
 * and Hue sample single pixels to recognise a shape or a colour. Pixel data is read as rows of
 * four bytes per pixel, in the order red, green, blue, alpha.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.content;

public class PicturesTests
{
    [Fact]
    public void ThereAreThirtyFiveCostumesAndEachLooksDifferentFromEveryOther()
    {
        var textures = CostumeMaterials.Textures;
        Assert.Equal(CostumeMaterials.Count, CostumeMaterials.All.Count);
        Assert.Equal(35, textures.Count);
        Assert.Equal(35, CostumeMaterials.All.Select(m => m.MainTexture).Distinct().Count());
        for (var i = 0; i < textures.Count; i++)
            for (var j = i + 1; j < textures.Count; j++)
            {
                // A difference of 0.06 means that the bytes differ by about 15 steps out of 255 on
                // average.
                var diff = MeanDifference(textures[i], textures[j]);
                Assert.True(diff > 0.06, $"costumes {CostumeMaterials.Names[i]} and {CostumeMaterials.Names[j]} differ by only {diff:F3}");
            }
    }

    [Fact]
    public void CostumeTexturesKeepThePlainStripWhite()
    {
        // Eyes, teeth and mouth of the shark take their colour from vertex colours over this strip.
        foreach (var t in CostumeMaterials.Textures)
        {
            var x = (int)(CostumeMaterials.PlainUv.X * t.Width);
            // Samples every seventh row of the column. No channel can exceed 255, so the sum
            // reaches 1020 only when the pixel is fully opaque white.
            for (var y = 0; y < t.Height; y += 7)
                Assert.Equal(255 * 4, t.Pixels[(y * t.Width + x) * 4] + t.Pixels[(y * t.Width + x) * 4 + 1] + t.Pixels[(y * t.Width + x) * 4 + 2] + t.Pixels[(y * t.Width + x) * 4 + 3]);
        }
    }

    [Fact]
    public void FoodPicturesAreDistinctAndGoodAndBadDifferInShapeAndColour()
    {
        Assert.True(FoodPictures.Good.Count >= 5 && FoodPictures.Bad.Count >= 5);
        var all = FoodPictures.Good.Concat(FoodPictures.Bad).ToList();
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
                Assert.True(MeanDifference(all[i], all[j]) > 0.02, $"{all[i].Name} and {all[j].Name} look alike");

        foreach (var t in FoodPictures.Good)
        {
            // Two rows from the top a round badge leaves this column clear, while a spike of the
            // bad foods' burst covers it.
            Assert.True(Alpha(t, 64, 2) < 0.1, $"{t.Name}: good food should sit on a round badge");
            // The tuple pattern only names the channels and always matches, so the comparison of
            // green with red decides.
            Assert.True(Hue(t, 64, 8) is var (r, g, _) && g > r, $"{t.Name}: good badge should be green");
        }
        foreach (var t in FoodPictures.Bad)
        {
            Assert.True(Alpha(t, 64, 2) > 0.5, $"{t.Name}: bad food should sit on a spiky burst");
            Assert.True(Hue(t, 64, 8) is var (r, g, _) && r > g, $"{t.Name}: bad burst should be red");
        }
    }

    [Fact]
    public void EveryInterfacePictureHasContentAndAUniqueName()
    {
        var pictures = UiArt.All().ToList();
        // Names must be distinct, and more than a tenth of a picture's pixels need alpha above
        // 128: over 1000 pixels for a 100 by 100 picture.
        Assert.Equal(pictures.Count, pictures.Select(p => p.Name).Distinct().Count());
        foreach (var p in pictures)
            Assert.True(Enumerable.Range(0, p.Width * p.Height).Count(i => p.Pixels[i * 4 + 3] > 128) > p.Width * p.Height / 10, $"{p.Name} is nearly empty");
        var posters = UiArt.CrossPromoPosters;
        Assert.Equal(7, posters.Count);
        for (var i = 0; i < posters.Count; i++)
            for (var j = i + 1; j < posters.Count; j++)
                Assert.True(MeanDifference(posters[i], posters[j]) > 0.08, $"posters {i} and {j} look alike");
    }

    private static double MeanDifference(Texture a, Texture b)
    {
        // The byte-by-byte comparison needs equal sizes, so a mismatch fails the test here.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++) sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        // The mean includes alpha and is scaled to 0 to 1, so opaque black against opaque white
        // gives 0.75, not 1.
        return sum / (double)a.Pixels.Length / 255.0;
    }

    private static float Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;

    /// <summary>
    /// Returns the raw red, green and blue bytes of one pixel, not a hue angle.
    /// </summary>
    private static (int R, int G, int B) Hue(Texture t, int x, int y)
    {
        var o = (y * t.Width + x) * 4;
        return (t.Pixels[o], t.Pixels[o + 1], t.Pixels[o + 2]);
    }
}
