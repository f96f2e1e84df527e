/*
 * Runs sharks, and in two tests the dolphin, over a simulated board and checks what each contact
 * or tap does to mood, lives, sounds, particles and animation. A test usually lands its barrels or
 * blowfish first, then releases a shark into their lane, and steps frames until a flag such as
 * IsHit is set or a set time has passed. Sounds pile up in one list on the board, so tests that
 * check exact sounds clear it after the release and before the event they look at. Cells are given
 * as row, then column; released sharks swim along a row towards +x, so column 0 is met first.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;
using static Game.SoundController;

namespace Gulpmoor.Tests.GameTests.creatures;

public sealed class SharkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own board with 5 lives and idle creatures. The life checks of 5 and 4 rest on that.
    /// </summary>
    private readonly CreatureBoard board = new();

    public void Dispose() => board.Dispose();

    /// <summary>
    /// Jaws alone decide whether the barrel is eaten or broken; jaws and food together decide the
    /// mood. Open jaws with bad food, for example, still eat the barrel, but leave the shark sad.
    /// The values in a row must keep the order of the test's parameters.
    /// </summary>
    public static TheoryData<Jaws, FoodType, bool, string, SharksSounds, string> BarrelContacts => new()
    {
        { Jaws.Open, FoodType.Good, true, nameof(Shark.particlesEatFoodGood), SharksSounds.Eat, "Eat" },
        { Jaws.Open, FoodType.Bad, false, nameof(Shark.particlesEatFoodBad), SharksSounds.Eat, "Eat" },
        { Jaws.Close, FoodType.Bad, true, nameof(Shark.particlesBarrelDestroy), SharksSounds.Break, "Destroy" },
        { Jaws.Close, FoodType.Good, false, nameof(Shark.particlesBarrelDestroy), SharksSounds.Break, "Destroy" },
    };

    [Theory]
    [MemberData(nameof(BarrelContacts))]
    public void BarrelContact_DecidesMoodLifeEffectAndSoundByJawsAndFood(
        Jaws jaws, FoodType food, bool happy, string effect, SharksSounds sound, string barrelState)
    {
        // The barrel lies in the middle cell of row 1, the lane the shark swims in when no row is
        // given.
        var barrel = board.LandBarrel(0, CreatureBoard.Cell(1, 1), food);
        var shark = board.ReleaseShark(0, jaws);
        board.ClearSounds();

        // Stepping stops at the first frame that shows the hit, so the checks up to the next step
        // describe the moment of contact itself.
        Assert.True(board.StepUntil(() => barrel.IsHit), "the shark never reached its barrel");

        Assert.Equal(happy, shark.IsHappy);
        // A happy contact leaves the 5 starting lives alone, while a sad one takes exactly one.
        Assert.Equal(happy ? 5 : 4, board.Controller.Life);
        Assert.True(Effect(shark, effect).IsPlaying, $"{effect} should play");
        Assert.Equal([CreatureBoard.SharkClip(sound)], board.Sounds);
        // Jaws are locked from the first contact: a tap changes nothing and is silent.
        shark.ChangeJaws();
        Assert.Equal(jaws, shark.Jaws);
        Assert.Equal([CreatureBoard.SharkClip(sound)], board.Sounds);

        // The barrel's animation state is read one frame after the contact, not in the contact
        // frame.
        board.Step();
        Assert.Equal(barrelState, barrel.animator!.CurrentStateName);

        // The mood animation follows the chomp or head-butt; the status sound comes 1.05 s after the contact.
        board.StepSeconds(1.0f);
        // One frame plus 1.0 s is still short of 1.05 s, and the next 0.1 s carries the total past
        // it. The two checks thus pin the delay from both sides.
        Assert.DoesNotContain(CreatureBoard.SharkClip(happy ? SharksSounds.Happy : SharksSounds.Sad), board.Sounds);
        board.StepSeconds(0.1f);
        Assert.Contains(CreatureBoard.SharkClip(happy ? SharksSounds.Happy : SharksSounds.Sad), board.Sounds);
        Assert.Equal(happy ? "Happy" : "Sad", shark.animator!.CurrentStateName);
    }

    /// <summary>
    /// The tears come from a start delay of 1 s on the particles: none exist after 0.9 s, and both
    /// eyes have some after 1.2 s in total. Counts cannot be negative, so a sum of 0 means neither
    /// side has begun.
    /// </summary>
    [Fact]
    public void SadBarrelContact_CriesOneSecondLater()
    {
        var barrel = board.LandBarrel(0, CreatureBoard.Cell(1, 1), FoodType.Bad);
        var shark = board.ReleaseShark(0, Jaws.Open);
        Assert.True(board.StepUntil(() => barrel.IsHit));

        Assert.Equal(1f, shark.particlesCryLeft!.StartDelay);
        board.StepSeconds(0.9f);
        Assert.Equal(0, shark.particlesCryLeft.ParticleCount + shark.particlesCryRight!.ParticleCount);
        board.StepSeconds(0.3f);
        Assert.True(shark.particlesCryLeft.ParticleCount > 0 && shark.particlesCryRight.ParticleCount > 0);
    }

    /// <summary>
    /// The blowfish in column 0 is met before the barrel in column 2. The shark must turn round at
    /// the hit and swim out on the side it entered, which is why the good barrel stays untouched.
    /// </summary>
    [Fact]
    public void UnpuffedBlowfish_TurnsTheSharkBackSadBeforeItsBarrel_AndCostsOneLife()
    {
        var blowfish = board.LandBlowfish(0, CreatureBoard.Cell(1, 0));
        var barrel = board.LandBarrel(0, CreatureBoard.Cell(1, 2), FoodType.Good);
        var shark = board.ReleaseShark(0, Jaws.Open);
        board.ClearSounds();

        Assert.True(board.StepUntil(() => blowfish.IsHit));
        Assert.False(shark.IsHappy);
        Assert.Equal(MoveDirection.Left, shark.MoveDirection);
        // The turn is complete in the contact frame: a yaw of 180 degrees, with no steps allowed
        // for a gradual rotation.
        Assert.Equal(180f, shark.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(4, board.Controller.Life);
        // Here the tears have no delay, unlike the 1 s after a bad barrel; the sad sound likewise
        // comes within 0.25 s instead of after 1.05 s.
        Assert.Equal(0f, shark.particlesCryLeft!.StartDelay);
        Assert.True(shark.particlesCryLeft.IsPlaying && shark.particlesPuffBlowfish!.IsPlaying);
        Assert.True(blowfish.particlesPuffByShark!.IsPlaying && blowfish.particlesHitRotation!.IsPlaying);
        Assert.Equal([CreatureBoard.SharkClip(SharksSounds.BlowfishHit)], board.Sounds);
        board.StepSeconds(0.25f);
        Assert.Contains(CreatureBoard.SharkClip(SharksSounds.Sad), board.Sounds);

        // Running on to the end of the swim shows that nothing on the way back hits the barrel,
        // restores the mood or takes a second life.
        Assert.True(board.StepUntil(() => !shark.IsMove));
        Assert.True(shark.Transform.LocalPosition.X <= -Shark.END_POSITION_DISTANCE, "the shark should end on the edge it came from");
        Assert.False(barrel.IsHit);
        Assert.False(shark.IsHappy);
        Assert.Equal(4, board.Controller.Life);
    }

    [Fact]
    public void PuffedBlowfish_IsPassedWithoutReaction()
    {
        var blowfish = board.LandBlowfish(0, CreatureBoard.Cell(1, 0));
        // Puffing has to happen before the shark arrives, since the blowfish's state at the
        // meeting decides whether the shark reacts.
        blowfish.PuffOnTouch();
        var barrel = board.LandBarrel(0, CreatureBoard.Cell(1, 2), FoodType.Good);
        var shark = board.ReleaseShark(0, Jaws.Open);
        board.ClearSounds();

        Assert.True(board.StepUntil(() => barrel.IsHit));
        Assert.True(shark.IsHappy);
        Assert.Equal(MoveDirection.Right, shark.MoveDirection);
        Assert.Equal(5, board.Controller.Life);
        Assert.DoesNotContain(CreatureBoard.SharkClip(SharksSounds.BlowfishHit), board.Sounds);
    }

    /// <summary>
    /// A good barrel contact does not shield the shark from a later blowfish: the mood goes from
    /// happy to sad, and the life count drops once, from 5 to 4.
    /// </summary>
    [Fact]
    public void HappyBreak_ThenUnpuffedBlowfish_EndsSadWithOneLifeLost()
    {
        var barrel = board.LandBarrel(0, CreatureBoard.Cell(1, 0), FoodType.Bad);
        var blowfish = board.LandBlowfish(0, CreatureBoard.Cell(1, 2));
        var shark = board.ReleaseShark(0, Jaws.Close);

        Assert.True(board.StepUntil(() => barrel.IsHit));
        Assert.True(shark.IsHappy);
        Assert.True(board.StepUntil(() => blowfish.IsHit));
        Assert.True(board.StepUntil(() => !shark.IsMove));
        Assert.False(shark.IsHappy);
        Assert.Equal(4, board.Controller.Life);
    }

    /// <summary>
    /// SetSadness changes the mood, the tears and the sound but leaves the 5 lives alone, so
    /// whoever calls it has to take a life separately if one is due.
    /// </summary>
    [Fact]
    public void SetSadness_LocksTheJawsAndCriesAtOnce_WithoutTakingALife()
    {
        var shark = board.ReleaseShark(0, Jaws.Close);
        // One frame runs before the clearing, so that sounds from the release or the first frame
        // do not reach the empty-list check below.
        board.Step();
        board.ClearSounds();

        shark.SetSadness();
        // A tap that got through would both open the jaws and add a hit sound; the next checks
        // rule out each.
        shark.ChangeJaws();

        Assert.False(shark.IsHappy);
        Assert.Equal(Jaws.Close, shark.Jaws);
        Assert.Empty(board.Sounds);
        Assert.Equal(5, board.Controller.Life);
        Assert.Equal(0f, shark.particlesCryLeft!.StartDelay);
        Assert.True(shark.particlesCryLeft.IsPlaying && shark.particlesCryRight!.IsPlaying);
        board.StepSeconds(0.25f);
        Assert.Equal([CreatureBoard.SharkClip(SharksSounds.Sad)], board.Sounds);
    }

    /// <summary>
    /// No frame is stepped between a tap and its checks, so the jaws value and the animation state
    /// must change within the call. Two taps give two hit sounds and bring the jaws back to open.
    /// </summary>
    [Fact]
    public void ChangeJaws_TogglesAndShowsTheJawsState_WithTheTapFlashAndSound()
    {
        var shark = board.ReleaseShark(0, Jaws.Open);
        Assert.Equal(CreatureAnimations.SharkJawsOpen, shark.animator!.CurrentStateName);
        board.ClearSounds();

        shark.ChangeJaws();
        Assert.Equal(Jaws.Close, shark.Jaws);
        Assert.Equal(CreatureAnimations.SharkJawsClose, shark.animator.CurrentStateName);
        shark.ChangeJaws();
        Assert.Equal(Jaws.Open, shark.Jaws);
        Assert.Equal(CreatureAnimations.SharkJawsOpen, shark.animator.CurrentStateName);
        Assert.True(shark.particlesHitOnTouch!.IsPlaying);
        Assert.Equal(2, board.Sounds.Count(c => c == CreatureBoard.SharkClip(SharksSounds.Hit)));
    }

    /// <summary>
    /// Jaws.None asks for a random pick and must not itself be the result. With an even choice, 40
    /// releases would all agree only about once in 2^39 runs. Sorting makes the comparison
    /// independent of which value came first.
    /// </summary>
    [Fact]
    public void RandomJaws_GiveBothOpenAndClosed()
    {
        var seen = new HashSet<Jaws>();
        for (var i = 0; i < 40; i++) seen.Add(board.ReleaseShark(0, Jaws.None).Jaws);
        Assert.Equal([Jaws.Open, Jaws.Close], seen.Order());
    }

    [Theory]
    [InlineData(Jaws.Open, CreatureAnimations.SharkJawsOpen)]
    [InlineData(Jaws.Close, CreatureAnimations.SharkJawsClose)]
    public void PresetJaws_AreKept_AndShownAtOnce(Jaws jaws, string state)
    {
        // A single release could match by luck if the preset were ignored; ten matches in a row
        // from an even pick have a chance of 1 in 1024.
        for (var i = 0; i < 10; i++)
        {
            var shark = board.ReleaseShark(0, jaws);
            Assert.Equal(jaws, shark.Jaws);
            Assert.Equal(state, shark.animator!.CurrentStateName);
        }
    }

    [Theory]
    [InlineData(MoveDirection.Left)]
    [InlineData(MoveDirection.Right)]
    [InlineData(MoveDirection.Up)]
    [InlineData(MoveDirection.Down)]
    public void Swimmers_FaceTheWayTheySwim(MoveDirection direction)
    {
        // Up is +z and down is -z, in line with the board, where row 0 has the largest z.
        var expected = direction switch
        {
            MoveDirection.Left => -Vector3.UnitX,
            MoveDirection.Right => Vector3.UnitX,
            MoveDirection.Up => Vector3.UnitZ,
            _ => -Vector3.UnitZ,
        };
        var start = new Vector3(0, 3.5f, 0);
        var shark = board.Shark(0);
        // The creatures are switched on by hand because this test starts them directly, to choose
        // the direction itself.
        shark.Object.SetActive(true);
        shark.StartMoveFromPosition(start, direction, 2.5f, Jaws.Open);
        var dolphin = board.Dolphin;
        dolphin.Object.SetActive(true);
        dolphin.StartMoveFromPosition(start, direction, 3.5f);
        board.StepSeconds(0.5f);

        foreach (var t in new[] { shark.Transform, dolphin.Transform })
        {
            // The models face +x at rest, so +x turned by the creature's rotation is where it looks.
            Assert.True(Vector3.Distance(expected, Vector3.Transform(Vector3.UnitX, t.LocalRotation)) < 1e-4f, $"{t.Object.Name} looks the wrong way");
            // A creature that had not moved would fail as well: normalizing a zero vector gives
            // NaN, and NaN is not below the limit.
            Assert.True(Vector3.Distance(expected, Vector3.Normalize(t.LocalPosition - start)) < 1e-4f, $"{t.Object.Name} swims the wrong way");
        }
    }

    [Fact]
    public void AfterTheLastLife_SwimmersStillEatAndBreak_WithoutTakingMore()
    {
        var eaten = board.LandBarrel(0, CreatureBoard.Cell(1, 1), FoodType.Bad);
        var broken = board.LandBarrel(1, CreatureBoard.Cell(2, 1), FoodType.Bad);
        var stolen = board.LandBarrel(2, CreatureBoard.Cell(0, 1), FoodType.Good);
        // The end of the game is set directly, so the test depends on no earlier losses. Each
        // swimmer then gets the row of its own barrel.
        board.Controller.life = 0;
        board.Controller.GameState = GameState.GameOver;
        var eater = board.ReleaseShark(0, Jaws.Open, row: 1);
        var breaker = board.ReleaseShark(1, Jaws.Close, row: 2);
        var dolphin = board.ReleaseDolphin(row: 0);
        board.ClearSounds();

        Assert.True(board.StepUntil(() => eaten.IsHit && broken.IsHit && stolen.IsHit));
        board.Step();
        Assert.Equal("Eat", eaten.animator!.CurrentStateName);
        Assert.Equal("Destroy", broken.animator!.CurrentStateName);
        Assert.True(dolphin.IsEat);
        // The eater took bad food, a contact that costs a life during play; here the count must
        // stay at 0 and not go negative.
        Assert.False(eater.IsHappy);
        Assert.True(breaker.IsHappy);
        Assert.Equal(0, board.Controller.Life);
        Assert.Equal(GameState.GameOver, board.Controller.GameState);
        Assert.Contains(CreatureBoard.SharkClip(SharksSounds.Eat), board.Sounds);
        Assert.Contains(CreatureBoard.SharkClip(SharksSounds.Break), board.Sounds);
    }

    /// <summary>
    /// The time to full size is 0.5 / (speed - 1): 0.5 / 0.5 = 1 s at speed 1.5, and 0.5 / 1.5 =
    /// 1/3 s at 2.5. The size is checked 0.05 s before and after that moment, and must stop at
    /// exactly 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.0f)]
    [InlineData(2.5f, 1f / 3f)]
    public void GrowIn_TakesHalfASecondOverSpeedMinusOne(float speed, float seconds)
    {
        var shark = board.ReleaseShark(0, Jaws.Open, speed);
        board.StepSeconds(seconds - 0.05f);
        Assert.InRange(shark.ScaleSize, 0.5f, 0.999f);
        board.StepSeconds(0.1f);
        Assert.Equal(1f, shark.ScaleSize);
        Assert.Equal(1f, shark.Transform.LocalScale.X);
    }

    [Fact]
    public void Swim_ShrinksOutAfterNine_AndEndsOnTheFrameAfterPassingTen()
    {
        var shark = board.ReleaseShark(0, Jaws.Open);
        board.ClearSounds();
        Assert.True(board.StepUntil(() => shark.Transform.LocalPosition.X > 9f));
        Assert.Equal([CreatureBoard.SwimClip(SwimSounds.SwimOut)], board.Sounds);
        Assert.True(shark.particleHideInScene!.IsPlaying);

        // The frame that carries the shark to x = 10 or beyond still counts as moving. The
        // following frame ends the swim without moving it, so x stays the same while the size
        // becomes 0.
        Assert.True(board.StepUntil(() => shark.Transform.LocalPosition.X >= 10f));
        Assert.True(shark.IsMove, "the end test runs at the start of the next frame");
        var x = shark.Transform.LocalPosition.X;
        board.Step();
        Assert.False(shark.IsMove);
        Assert.Equal(x, shark.Transform.LocalPosition.X);
        Assert.Equal(0f, shark.ScaleSize);
        Assert.True(shark.Object.ActiveSelf, "a stopped shark stays until the board is cleared");
        Assert.Single(board.Sounds, CreatureBoard.SwimClip(SwimSounds.SwimOut));
    }

    /// <summary>
    /// The position is noted after one normal frame and before the state changes, so any later
    /// difference comes from movement in the tested state.
    /// </summary>
    [Theory]
    [InlineData(GameState.Pause, false)]
    [InlineData(GameState.PauseInvisible, false)]
    [InlineData(GameState.Loading, false)]
    [InlineData(GameState.GameOver, true)]
    public void Swimming_RunsOnlyWhilePlayingOrGameOver(GameState state, bool moves)
    {
        var shark = board.ReleaseShark(0, Jaws.Open);
        board.Step();
        var before = shark.Transform.LocalPosition;
        board.Controller.GameState = state;
        board.StepSeconds(0.5f);
        Assert.Equal(moves, shark.Transform.LocalPosition != before);
    }

    /// <summary>
    /// Indexes 7 and 34 are worn as stored, while 99 and -3 lie outside the materials and give
    /// index 0. The costume must be stored before the release, which is when it is put on.
    /// </summary>
    [Theory]
    [InlineData(SharksNames.Byba, 0, 0)]
    [InlineData(SharksNames.Byby, 7, 7)]
    [InlineData(SharksNames.Bybo, 34, 34)]
    [InlineData(SharksNames.Byby, 99, 0)]
    [InlineData(SharksNames.Bybo, -3, 0)]
    public void Release_PutsOnTheStoredCostume_FallingBackToTheFirstForABadIndex(SharksNames name, int stored, int worn)
    {
        board.Prefs.SetMaterialForShark(name, stored);
        // The name's numeric value doubles as the shark's index on the board, so the two orders
        // must agree.
        var shark = board.ReleaseShark((int)name, Jaws.Open);
        Assert.Same(shark.materials[worn], shark.meshRenderer!.Material);
    }

    /// <summary>
    /// Waiting for the end of the swim covers the whole lane. The shark is still happy then, which
    /// shows that a swim without contacts leaves it so.
    /// </summary>
    [Fact]
    public void Shark_DoesNotTouchABarrelOnTheNeighbouringLane()
    {
        var barrel = board.LandBarrel(0, CreatureBoard.Cell(1, 1), FoodType.Good);
        var shark = board.ReleaseShark(0, Jaws.Open, row: 0);
        Assert.True(board.StepUntil(() => !shark.IsMove));
        Assert.False(barrel.IsHit);
        Assert.True(shark.IsHappy);
    }

    /// <summary>
    /// Looks the effect up by field name, because the theory rows are built before any shark
    /// exists. GetField finds only public fields here, so a name that is not one ends in a null
    /// reference error.
    /// </summary>
    private static ParticleEffect Effect(Shark shark, string field) =>
        (ParticleEffect)typeof(Shark).GetField(field)!.GetValue(shark)!;
}
