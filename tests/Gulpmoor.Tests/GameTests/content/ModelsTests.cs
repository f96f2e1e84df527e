/*
 * Checks the geometry of the generated models: the bones, parts and parent order of the rigged
 * ones, the swing of the shark's jaw, and the extent and motion of the board's water. The theory
 * data carries only names, which Model turns into models inside the test.
 */
using System.Numerics;
using Game;

namespace Gulpmoor.Tests.GameTests.content;

public class ModelsTests
{
    public static TheoryData<string> RiggedModels => new() { "shark", "barrel", "blowfish", "blowfish_puffed", "dolphin" };

    /// <summary>
    /// Any name without its own case becomes the dolphin, so a name added to RiggedModels needs a
    /// case here too.
    /// </summary>
    private static RiggedModel Model(string name) => name switch
    {
        "shark" => Models.Shark(),
        "barrel" => Models.Barrel(),
        "blowfish" => Models.Blowfish(false),
        "blowfish_puffed" => Models.Blowfish(true),
        _ => Models.Dolphin(),
    };

    [Theory]
    [MemberData(nameof(RiggedModels))]
    public void EveryBoneMovesSomeVerticesAndThePartsAddUpToTheWhole(string name)
    {
        var model = Model(name);
        model.Mesh.Validate();
        var bones = model.Mesh.BoneIndices!;
        Assert.All(bones, b => Assert.InRange(b, 0, model.Bones.Count - 1));
        for (var b = 0; b < model.Bones.Count; b++) Assert.Contains(b, bones);
        // A triangle lost or repeated in the split into parts would make these totals differ.
        Assert.Equal(model.Mesh.TriangleCount, model.Parts.Sum(p => p.Mesh.TriangleCount));
        foreach (var part in model.Parts) part.Mesh.Validate();
        // A bone's parent is listed before it, so objects can be created in order.
        for (var b = 0; b < model.Bones.Count; b++)
            if (model.Bones[b].ParentPath is { } parent)
                Assert.Contains(model.Bones.Take(b), x => x.Path == parent);
    }

    [Fact]
    public void OpeningTheJawDropsTheSnoutTipOfTheJawWellBelowTheHead()
    {
        var shark = Models.Shark();
        var jaw = shark.BoneIndex("Jaw");
        var pivot = shark.Bones[jaw].Pivot;
        // CreateRotationZ takes radians, hence the conversion from degrees.
        var open = Matrix4x4.CreateRotationZ(Models.JawOpenDegrees * MathF.PI / 180f);
        var jawVerts = shark.Mesh.Vertices.Where((_, i) => shark.Mesh.BoneIndices![i] == jaw).ToList();
        // The jaw vertex with the largest X serves as the snout tip.
        var tip = jawVerts.MaxBy(v => v.X);
        // Turns the tip about the jaw's pivot: shift the pivot to the origin, rotate, shift back.
        var opened = Vector3.Transform(tip - pivot, open) + pivot;
        Assert.True(tip.Y - opened.Y > 0.5f, $"the jaw tip only drops {tip.Y - opened.Y:F2}");
        Assert.True(shark.Mesh.UVs!.All(uv => uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1), "shark UVs leave the costume texture");
    }

    [Fact]
    public void BoardWaterCoversTheNineCellsAndRocksWhenAnimated()
    {
        var board = Models.Board();
        board.Base.Validate();
        var b = board.Water.LocalBounds;
        Assert.True(b.Min.X <= -6 && b.Max.X >= 6 && b.Min.Z <= -6 && b.Max.Z >= 6);
        // ToArray copies the heights before Animate changes the mesh; a lazy query would read the
        // moved vertices and find no difference.
        var before = board.Water.Vertices.Select(v => v.Y).ToArray();
        var version = board.Water.Version;
        board.Animate(1.3f);
        Assert.NotEqual(version, board.Water.Version);
        Assert.Contains(board.Water.Vertices.Select((v, i) => MathF.Abs(v.Y - before[i])), d => d > 0.01f);
        Assert.All(board.Water.Vertices, v => Assert.InRange(v.Y, Models.WaterLevel - 0.1f, Models.WaterLevel + 0.1f));
        Models.WarningSign().Validate();
    }
}
