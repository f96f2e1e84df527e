/*
 * Checks how the game controller sets up a round: the settings per level, the layout of barrels
 * and blowfish on the 3 by 3 board, and the timers that bring warnings, sharks, dolphin and
 * screenshot. Tests put a level into the controller, directly or through the fixture, and then
 * read its state or step the host frame by frame. Since layouts differ from round to round, the
 * rule tests repeat many rounds and check each one. The helpers at the end turn world positions
 * into cells and lanes, so board fields, barrels and shark start slots can be compared.
 */
using System.Numerics;
using Game;

namespace Gulpmoor.Tests.GameTests.game;

public sealed class RoundGenerationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts from its own
    /// fixture and no controller state leaks between rows.
    /// </summary>
    private readonly GameFixture f = GameFixture.Create();

    public void Dispose() => f.Dispose();

    private GameController Gc => f.Gc;

    [Theory]
    [InlineData(0, 1, 0, 1, 1.5f)]
    [InlineData(1, 1, 0, 1, 1.5f)]
    [InlineData(2, 1, 1, 1, 1.5f)]
    [InlineData(3, 2, 0, 2, 1.75f)]
    [InlineData(4, 2, 1, 2, 1.75f)]
    [InlineData(5, 2, 2, 2, 1.75f)]
    [InlineData(6, 3, 0, 3, 2.0f)]
    [InlineData(7, 3, 1, 3, 2.0f)]
    [InlineData(8, 3, 2, 4, 2.25f)]
    [InlineData(9, 3, 3, 4, 2.25f)]
    [InlineData(10, 3, 3, 5, 2.5f)]
    public void SettingsFollowTheTableByLevel(int level, int sharks, int blowfish, int coins, float speed)
    {
        Gc.levelDifficulty = level;
        // No row expects 99, so the coin assertion passes only if SetGameValuesByDifficulty really
        // writes the reward.
        Gc.coinIncreaser = 99;
        Gc.SetGameValuesByDifficulty();

        Assert.Equal(sharks, Gc.MaxSharksAndBarrels);
        Assert.Equal(blowfish, Gc.MaxBlowfishs);
        Assert.Equal(coins, Gc.CoinIncreaser);
        Assert.Equal(speed, Gc.SpeedSharks);
    }

    [Fact]
    public void AboveLevelTenTheRewardGrowsAtEvenLevelsAndBlowfishAreDrawnFromThePool()
    {
        var rewards = new Dictionary<int, int>();
        // The levels run upwards on one controller, as in a game, so a reward that builds on the
        // level before it is covered as well.
        for (var level = 0; level <= 30; level++)
        {
            Gc.levelDifficulty = level;
            Gc.SetGameValuesByDifficulty();
            rewards[level] = Gc.CoinIncreaser;
            if (level <= 10) continue;
            Assert.Equal(3, Gc.MaxSharksAndBarrels);
            Assert.Equal(2.5f, Gc.SpeedSharks);
            Assert.InRange(Gc.MaxBlowfishs, 1, Gc.Blowfishs.Count);
        }

        Assert.Equal([5, 5, 6, 6, 7], Enumerable.Range(10, 5).Select(l => rewards[l]));
        // From level 10 the reward gains 1 at each even level: 5 + (30 - 10) / 2 = 15.
        Assert.Equal(15, rewards[30]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(13)]
    public void RoundsKeepTheLaneRulesAndTheDolphinAndBlowfishRules(int level)
    {
        var dolphinRounds = 0;
        var horizontal = 0;
        // Direction and dolphin vary between rounds; 40 rounds make it very likely that both
        // outcomes turn up for the range checks after the loop.
        const int rounds = 40;
        for (var n = 0; n < rounds; n++)
        {
            f.NewRound(level);
            var vertical = Gc.ActualRoundDirection == RoundDirection.Vertical;
            if (!vertical) horizontal++;
            if (level == 0) Assert.True(vertical, "level 0 rounds are vertical");

            var barrels = Enumerable.Range(0, Gc.MaxSharksAndBarrels).Select(i => f.Barrel(i)).ToList();
            // The round uses the first barrels of the pool and leaves the rest inactive, which
            // lets index i stand for the same barrel, shark and start slot.
            Assert.All(barrels, b => Assert.True(b.Object.ActiveSelf));
            Assert.All(Gc.Barrels.Skip(barrels.Count), b => Assert.False(b.Object.ActiveSelf));
            // The barrels are still falling, so their cells come from the destination and not from
            // the current position.
            var barrelCells = barrels.Select(b => Cell(b.DestinationPosition)).ToList();
            // One barrel per lane.
            Assert.Equal(barrelCells.Count, barrelCells.Select(c => Lane(c, vertical)).Distinct().Count());

            var takenCells = AllCells().Where(c => Gc.GetField(c.Row, c.Column).IsTaken).ToList();
            // A taken cell that is no barrel's destination must hold a blowfish. The sum below
            // also proves that the barrel cells are marked: an unmarked one would make it larger
            // than the taken count.
            var blowfishCells = takenCells.Except(barrelCells).ToList();
            var activeBlowfish = Gc.Blowfishs.Count(b => b.Object.ActiveSelf);
            Assert.Equal(blowfishCells.Count, activeBlowfish);
            Assert.Equal(barrelCells.Count + blowfishCells.Count, takenCells.Count);

            if (Gc.IsReleaseDolphin)
            {
                dolphinRounds++;
                Assert.True(level >= 6 && level % 2 == 0, $"no dolphin expected at level {level}");
                // A dolphin round has no blowfish even where the level allows some, such as level
                // 8 with 2.
                Assert.Equal(0, activeBlowfish);
            }
            else
            {
                // Blowfish share lanes with barrels, one to a lane, so the number of barrels caps
                // them.
                Assert.Equal(Math.Min(Gc.MaxBlowfishs, barrels.Count), activeBlowfish);
                // Each blowfish on a barrel's lane, at most one per lane, never on the barrel's cell.
                var barrelLanes = barrelCells.Select(c => Lane(c, vertical)).ToHashSet();
                Assert.All(blowfishCells, c => Assert.Contains(Lane(c, vertical), barrelLanes));
                Assert.Equal(blowfishCells.Count, blowfishCells.Select(c => Lane(c, vertical)).Distinct().Count());
                // The lowest lanes get theirs first.
                var expectedLanes = barrelLanes.Order().Take(blowfishCells.Count);
                // At level 7, for example, three barrels fill lanes 0, 1 and 2 and the single
                // blowfish must be in lane 0.
                Assert.Equal(expectedLanes, blowfishCells.Select(c => Lane(c, vertical)).Order());
            }

            for (var i = 0; i < barrels.Count; i++) AssertStarterOnBarrelLane(i, vertical);
        }

        if (level >= 6 && level % 2 == 0) Assert.InRange(dolphinRounds, 1, rounds - 1);
        // Level 0 is left out because its rounds are all vertical; above it both directions must
        // occur.
        if (level > 0) Assert.InRange(horizontal, 1, rounds - 1);
    }

    [Fact]
    public void AtLevelNineEveryLaneHoldsOneBarrelAndOneBlowfish()
    {
        for (var n = 0; n < 20; n++)
        {
            f.NewRound(9);
            var vertical = Gc.ActualRoundDirection == RoundDirection.Vertical;
            for (var lane = 0; lane < 3; lane++)
            {
                // A lane is a row in a vertical round and a column in a horizontal one, so the
                // fixed index changes place.
                var taken = Enumerable.Range(0, 3).Count(k => (vertical ? Gc.GetField(lane, k) : Gc.GetField(k, lane)).IsTaken);
                Assert.Equal(2, taken);
            }
            Assert.Equal(3, Gc.Blowfishs.Count(b => b.Object.ActiveSelf));
        }
    }

    [Fact]
    public void BlowfishFromAFinishedRoundDoNotStayOnTheBoard()
    {
        f.NewRound(5);
        Assert.Equal(2, Gc.Blowfishs.Count(b => b.Object.ActiveSelf));

        // A won round at level 5 moves the settings to level 6 before the board is cleared.
        Gc.levelDifficulty = 6;
        // Level 6 allows no blowfish while two from level 5 are still active, so clearing must not
        // go by the new limit.
        Gc.SetGameValuesByDifficulty();
        Gc.ClearGameField();
        Gc.ClearItemsOnGameField();
        Gc.score = 7;
        Gc.StartNewRound();

        Assert.Equal(0, Gc.Blowfishs.Count(b => b.Object.ActiveSelf));
        Assert.Equal(3, Gc.Barrels.Count(b => b.Object.ActiveSelf));
    }

    [Fact]
    public void ItemsFallFromAboveTheCentre()
    {
        f.NewRound(9);
        // The exact start height holds only while no frame has been stepped since the round began,
        // as falling moves the items.
        foreach (var item in Gc.Barrels.Cast<Gulpmoor.Engine.Component>().Concat(Gc.Blowfishs))
            Assert.Equal(new Vector3(0, GameController.UNFOLD_START_POSITION_Y, 0), item.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TimersAreArmedWithAndWithoutADolphin(bool withDolphin)
    {
        f.FindRound(6, withDolphin);

        Assert.True(Gc.IsShowWarnings && Gc.IsReleaseSharks && Gc.IsScreenshot);
        Assert.Equal(withDolphin, Gc.IsReleaseDolphin);
        Assert.Equal(1.0f, Gc.TimerToShowWarnings);
        // A dolphin delays the sharks by 0.9 seconds, and the screenshot keeps its 2.5 seconds
        // after them: 3.0 and 5.5 become 3.9 and 6.4.
        Assert.Equal(withDolphin ? 3.9f : 3.0f, Gc.TimerToReleaseSharks, 5);
        Assert.Equal(withDolphin ? 6.4f : 5.5f, Gc.TimerToScreenshot, 5);
        if (withDolphin) Assert.Equal(3.0f, Gc.TimerToReleaseDolphin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTimelineFiresAtItsPlayingSeconds(bool withDolphin)
    {
        f.FindRound(6, withDolphin);
        var frame = f.Host.Options.FrameTime;
        var seen = new Dictionary<string, float>();
        // Captures requested before this point must not count as this round's screenshot.
        var captures = f.Capture.RequestedAtFrame.Count;
        for (var n = 1; n <= 8 * 60; n++)
        {
            f.Host.Step();
            var t = n * frame;
            // TryAdd keeps the first time an event is seen, so later frames with the same object
            // active don't overwrite it.
            if (f.Gc.Warnings[0].Object.ActiveSelf) seen.TryAdd("warnings", t);
            if (f.Shark(0).Object.ActiveSelf) seen.TryAdd("sharks", t);
            if (f.Dolphin.Object.ActiveSelf) seen.TryAdd("dolphin", t);
            if (f.Capture.RequestedAtFrame.Count > captures) seen.TryAdd("screenshot", t);
        }

        AssertAt(1.0f, "warnings");
        AssertAt(withDolphin ? 3.9f : 3.0f, "sharks");
        AssertAt(withDolphin ? 6.4f : 5.5f, "screenshot");
        if (withDolphin) AssertAt(3.0f, "dolphin");
        else Assert.False(seen.ContainsKey("dolphin"));

        // An event fires on the first frame that finds its timer at or below 0.
        void AssertAt(float seconds, string what)
        {
            Assert.True(seen.ContainsKey(what), what + " never came");
            // The margin covers whole-frame steps and float rounding: with 60 frames a second, 1.0
            // may be seen up to about 1.04.
            Assert.InRange(seen[what], seconds, seconds + 2.5f * frame);
        }
    }

    [Fact]
    public void WarningsStandAtTheStartSlotsAndSharksFaceTheirWay()
    {
        var yaw = new Dictionary<MoveDirection, float>
        {
            [MoveDirection.Left] = 180,
            [MoveDirection.Right] = 0,
            [MoveDirection.Up] = 270,
            [MoveDirection.Down] = 90,
        };
        var directions = new HashSet<MoveDirection>();
        for (var n = 0; n < 6; n++)
        {
            f.NewRound(9);
            f.StepUntil(() => !Gc.IsShowWarnings, what: "warnings");
            for (var i = 0; i < 3; i++)
                Assert.Equal(Gc.Starters[i].StartPosition, Gc.Warnings[i].Transform.LocalPosition);

            f.StepUntil(() => !Gc.IsReleaseSharks, what: "release");
            for (var i = 0; i < 3; i++)
            {
                var starter = Gc.Starters[i];
                directions.Add(starter.MoveDirection);
                Assert.Equal(starter.MoveDirection, f.Shark(i).MoveDirection);
                // Euler angles may come back negative, so they are brought into 0 to 360 first:
                // -90 becomes 270, the yaw for Up.
                Assert.Equal(yaw[starter.MoveDirection], (f.Shark(i).Transform.LocalEulerAngles.Y % 360 + 360) % 360, 2);
                // The shark may already have swum a little in the frame that released it, hence a
                // distance and not equality.
                Assert.True(Vector3.Distance(starter.StartPosition, f.Shark(i).Transform.LocalPosition) < 0.1f);
            }
        }
        // All four directions have to appear in these 18 starts, otherwise part of the yaw table
        // would go unchecked.
        Assert.Equal(4, directions.Count);
    }

    /// <summary>
    /// In a vertical round sharks swim along X and share the barrel's Z; in a horizontal one the
    /// axes swap. The slot lies 10 units out on either side and points inwards: X = -10 goes Right,
    /// Z = 10 goes Down.
    /// </summary>
    private void AssertStarterOnBarrelLane(int i, bool vertical)
    {
        var target = f.Barrel(i).DestinationPosition;
        var starter = Gc.Starters[i];
        var p = starter.StartPosition;
        Assert.Equal(GameController.GAME_FIELD_PLANE_OFFSET_Y, p.Y);
        if (vertical)
        {
            Assert.Equal(target.Z, p.Z);
            Assert.Equal(p.X < 0 ? MoveDirection.Right : MoveDirection.Left, starter.MoveDirection);
            Assert.Equal(10f, MathF.Abs(p.X));
        }
        else
        {
            Assert.Equal(target.X, p.X);
            Assert.Equal(p.Z > 0 ? MoveDirection.Down : MoveDirection.Up, starter.MoveDirection);
            Assert.Equal(10f, MathF.Abs(p.Z));
        }
    }

    private static IEnumerable<(int Row, int Column)> AllCells() =>
        from r in Enumerable.Range(0, 3) from c in Enumerable.Range(0, 3) select (r, c);

    /// <summary>
    /// Row 0 lies at positive Z and column 0 at negative X. One field distance up and one to the
    /// left gives row 1 - 1 = 0 and column -1 + 1 = 0; rounding absorbs float error.
    /// </summary>
    private static (int Row, int Column) Cell(Vector3 p) =>
        (1 - (int)MathF.Round(p.Z / GameController.GAME_FIELD_DISTANCE), (int)MathF.Round(p.X / GameController.GAME_FIELD_DISTANCE) + 1);

    private static int Lane((int Row, int Column) cell, bool vertical) => vertical ? cell.Row : cell.Column;
}
