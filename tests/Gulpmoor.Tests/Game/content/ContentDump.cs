/*
 * Writes the good and bad food pictures as one PNG each, plus a contact sheet of them together,
 * and passes without writing anything when the environment variable is missing.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Game.Content;

/// <summary>Writes every generated picture to /tmp/gulpmoor-art for review when GULPMOOR_DUMP_ART is set.</summary>
public class ContentDump
{
    private const string Folder = "/tmp/gulpmoor-art";

    [Fact]
    public void DumpPicturesWhenAsked()
    {
        if (Environment.GetEnvironmentVariable("GULPMOOR_DUMP_ART") is null) return;
        Directory.CreateDirectory(Folder);
        foreach (var t in FoodPictures.Good) Save(t);
        foreach (var t in FoodPictures.Bad) Save(t);
        Save(ContactSheet.Build("sheet_food", [.. FoodPictures.Good, .. FoodPictures.Bad], 6));
    }

    /// <summary>
    /// The texture's name becomes the file name, so two textures sharing a name would leave only
    /// the later one.
    /// </summary>
    private static void Save(Texture t) => File.WriteAllBytes(Path.Combine(Folder, t.Name + ".png"), PngEncoder.Encode(t));
}
