/*
 * Runs as an ordinary test that returns at once when the environment variable is missing.
 * Otherwise it renders contact sheets and single pictures, which Save encodes as PNG, and passes
 * the sounds to WriteWav, which writes the WAV header by hand. It asserts nothing, so it fails
 * only if generating, encoding or writing throws. Files are named after their texture or clip, so
 * a repeated name in one folder would overwrite the earlier file.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.content;

/// <summary>Writes the generated pictures, model previews and sounds to /tmp for review when GULPMOOR_DUMP_ART is set.</summary>
public class ContentDump
{
    private const string Folder = "/tmp/gulpmoor-art";

    [Fact]
    public void DumpContentWhenAsked()
    {
        if (Environment.GetEnvironmentVariable("GULPMOOR_DUMP_ART") is null) return;
        Directory.CreateDirectory(Folder);
        Save(ContactSheet.Build("sheet_food", [.. FoodPictures.Good, .. FoodPictures.Bad], 6));
        Save(ContactSheet.Build("sheet_costumes", CostumeMaterials.Textures, 7));
        Save(ContactSheet.Build("sheet_swatches", CostumeMaterials.Swatches, 7));
        foreach (var t in UiArt.All()) Save(t);
        // Gives the Jaw bone the open angle on Z, so the second shark preview shows the mouth open
        // next to the closed one.
        var open = new Dictionary<string, Vector3> { ["Jaw"] = new(0, 0, Models.JawOpenDegrees) };
        Save(ContactSheet.Build("sheet_models",
        [
            ModelPreview.Render(Models.Shark(), CostumeMaterials.Textures[0], -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(Models.Shark(), CostumeMaterials.Textures[2], -30, -20, 256, open, Palette.Foam),
            ModelPreview.Render(Models.Barrel(), null, -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(Models.Blowfish(false), null, -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(Models.Blowfish(true), null, -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(Models.Dolphin(), null, -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(Models.WarningSign(), null, -30, -20, 256, null, Palette.Foam),
            ModelPreview.Render(new MeshBuilder().Add(Models.Board().Base).Add(Models.Board().Water).Build(), null, 30, -40, 256, null, Palette.Foam),
        ], 4));
        Directory.CreateDirectory("/tmp/gulpmoor-wav");
        foreach (var clip in Sounds.AllEffects.Append(Sounds.Music)) WriteWav(clip);
    }

    private static void Save(Texture t) => File.WriteAllBytes(Path.Combine(Folder, t.Name + ".png"), PngEncoder.Encode(t));

    private static void WriteWav(AudioClip c)
    {
        using var f = new BinaryWriter(File.Create($"/tmp/gulpmoor-wav/{c.Name}.wav"));
        f.Write("RIFF"u8);
        // The RIFF size counts the bytes after this field: 4 for WAVE, 24 for the format chunk, 8
        // for the data chunk header and 2 per sample, so 1000 samples give 2036.
        f.Write(36 + c.Samples.Length * 2);
        f.Write("WAVEfmt "u8);
        f.Write(16);
        // Format 1 is uncompressed PCM; the 1 after it is the channel count, mono.
        f.Write((short)1);
        f.Write((short)1);
        f.Write(c.SampleRate);
        f.Write(c.SampleRate * 2);
        f.Write((short)2);
        f.Write((short)16);
        f.Write("data"u8);
        f.Write(c.Samples.Length * 2);
        foreach (var s in c.Samples) f.Write(s);
    }
}
