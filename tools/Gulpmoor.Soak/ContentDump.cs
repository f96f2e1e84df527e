/*
 * Renders the game's generated textures, models and sounds to ordinary files in two subfolders.
 * Write goes through the pictures first, each saved as PNG by its local Save, then the sound
 * clips, each through WriteWav, and collects the paths in the order written. Files are named after
 * the texture or clip, so two with one name would overwrite each other, and a second run replaces
 * files of the same name.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Soak;

/// <summary>Writes the generated content for a person to look at and listen to: contact sheets of the food, costumes
/// and models, every interface picture as PNG, every sound and the music as 16-bit WAV.</summary>
public static class ContentDump
{
    /// <summary>Writes into <paramref name="folder"/>/pictures and <paramref name="folder"/>/sounds; returns the files written.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        var pictures = Directory.CreateDirectory(Path.Combine(folder, "pictures")).FullName;
        var sounds = Directory.CreateDirectory(Path.Combine(folder, "sounds")).FullName;
        var written = new List<string>();
        void Save(Texture t)
        {
            var path = Path.Combine(pictures, t.Name + ".png");
            File.WriteAllBytes(path, PngEncoder.Encode(t));
            written.Add(path);
        }

        Save(ContactSheet.Build("sheet_food", [.. FoodPictures.Good, .. FoodPictures.Bad], 6));
        Save(ContactSheet.Build("sheet_costumes", CostumeMaterials.Textures, 7));
        Save(ContactSheet.Build("sheet_swatches", CostumeMaterials.Swatches, 7));
        foreach (var t in UiArt.All()) Save(t);
        // A pose by part name: it turns the jaw in the second shark picture, while the other
        // pictures pass null.
        var open = new Dictionary<string, Vector3> { ["Jaw"] = new(0, 0, Models.JawOpenDegrees) };
        var board = Models.Board();
        Save(ContactSheet.Build("sheet_models",
        [
            ModelPreview.Render(Models.Shark(), CostumeMaterials.Textures[0], -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(Models.Shark(), CostumeMaterials.Textures[2], -30, -20, 256, open, Palette.Foam),
            ModelPreview.Render(Models.Barrel(), null, -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(Models.Blowfish(false), null, -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(Models.Blowfish(true), null, -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(Models.Dolphin(), null, -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(Models.WarningSign(), null, -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(new MeshBuilder().Add(board.Base).Add(board.Water).Build(), null, 30, -40, 256, null, Palette.Foam),
        ], 4));

        foreach (var clip in Sounds.AllEffects.Append(Sounds.Music))
        {
            var path = Path.Combine(sounds, clip.Name + ".wav");
            WriteWav(path, clip);
            written.Add(path);
        }
        return written;
    }

    // A plain PCM file: one channel of 16-bit samples.
    private static void WriteWav(string path, AudioClip c)
    {
        using var f = new BinaryWriter(File.Create(path));
        f.Write("RIFF"u8);
        // The size of everything after this field: the remaining 36 header bytes and two per
        // sample. 1000 samples give 2036 here, 2000 at the data size below and a file of 2044
        // bytes.
        f.Write(36 + c.Samples.Length * 2);
        f.Write("WAVEfmt "u8);
        f.Write(16);
        // The casts matter: a plain int would take four bytes and shift the rest of the header.
        f.Write((short)1);
        f.Write((short)1);
        f.Write(c.SampleRate);
        // Bytes per second: one channel of two bytes per sample, so a rate of 44100 would give
        // 88200.
        f.Write(c.SampleRate * 2);
        f.Write((short)2);
        f.Write((short)16);
        f.Write("data"u8);
        f.Write(c.Samples.Length * 2);
        foreach (var s in c.Samples) f.Write(s);
    }
}
