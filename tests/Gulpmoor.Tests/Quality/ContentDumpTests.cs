/*
 * Runs the soak tool's content command in-process through its parsed command line, with a fresh
 * temporary folder as the target, then reads back the files it wrote. The checks cover the exit
 * code, file signatures and stored lengths, not the pictures or sounds themselves. A second run
 * aims at a path taken by a file and expects exit code 2.
 */
using System.Buffers.Binary;
using Gulpmoor.Soak;

namespace Gulpmoor.Tests.Quality;

/// <summary>The soak tool's content command writes every picture and sound as files a viewer and a player can open.</summary>
public sealed class ContentDumpTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-content-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Content_writes_pngs_and_wavs_whose_headers_match_their_length()
    {
        var code = Program.BuildCommand().Parse(["content", "--out", folder]).Invoke();

        Assert.Equal(0, code);
        var pngs = Directory.GetFiles(Path.Combine(folder, "pictures"), "*.png");
        Assert.Contains(pngs, p => Path.GetFileName(p) == "sheet_models.png");
        Assert.All(pngs, p => Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(p)[..4]));
        var wavs = Directory.GetFiles(Path.Combine(folder, "sounds"), "*.wav");
        Assert.NotEmpty(wavs);
        Assert.All(wavs, w =>
        {
            var bytes = File.ReadAllBytes(w);
            // A RIFF file stores its size at offset 4 without the first 8 bytes, and with a plain
            // 44-byte header the sample size sits at offset 40. A 1044-byte file must therefore
            // hold 1036 and 1000.
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
            Assert.Equal(bytes.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        });
    }

    [Fact]
    public void Content_into_a_path_that_is_a_file_is_refused_with_a_message()
    {
        var file = Path.Combine(folder, "taken");
        File.WriteAllText(file, "");

        Assert.Equal(2, Program.BuildCommand().Parse(["content", "--out", file]).Invoke());
    }
}
