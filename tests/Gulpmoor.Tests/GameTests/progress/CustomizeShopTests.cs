/*
 * Drives the costume shop through a headless menu and checks what is drawn, what is heard and what
 * is stored. The constructor opens the shop with no coins; tests that need a balance reopen it,
 * which replaces the fixture that the helper properties read through. Purchases go through real
 * clicks, after which the tests compare the preferences with button badges, shark materials,
 * animator states and played clips. Two layout tests project shark meshes and the selection ring
 * to screen pixels at several window sizes, and the last test carries a purchase over into a
 * started game.
 */
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.GameTests.ui.menu;
using Menu;

namespace Gulpmoor.Tests.GameTests.progress;

/// <summary>The costume shop of the game's menu scene, clicked as a player would.</summary>
public sealed class CustomizeShopTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests swap in a fixture with other stored values. Whoever
    /// replaces it must dispose the old one first, as Dispose only reaches the current one.
    /// </summary>
    private MenuFixture menu;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts from its
    /// own menu with the shop already open and 0 coins.
    /// </summary>
    public CustomizeShopTests() => menu = Open(coins: 0);

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// These properties look through the field on each call, so after a swap they give the new
    /// menu's objects. A host or button kept in a local variable from before the swap would belong
    /// to the disposed menu.
    /// </summary>
    private HeadlessHost Host => menu.Host;
    private CustomizeController Shop => menu.Shop;
    /// <summary>
    /// Read from the static instance and not from the fixture, so it is only meaningful while a
    /// menu is open.
    /// </summary>
    private GamePreferences Prefs => GamePreferences.Instance!;

    /// <summary>
    /// The balance is handed to the fixture as a seeding callback, not set on a running menu. The
    /// step after the click lets a frame pass before a test inspects the shop.
    /// </summary>
    private static MenuFixture Open(int coins)
    {
        var m = new MenuFixture(p => p.SetInt(GamePreferences.KEY_COINS, coins));
        m.Host.Click("CustomizeButton");
        m.Host.Step();
        return m;
    }

    private void Reopen(int coins)
    {
        // Dispose comes before the new fixture is built because the game keeps static instances
        // such as GamePreferences.Instance; in the other order the old menu's teardown would run
        // while the new one is already live.
        menu.Dispose();
        menu = Open(coins);
    }

    /// <summary>
    /// Single throws if a name is missing or present twice, so this lookup also guards against a
    /// badly wired scene.
    /// </summary>
    private CustomizeShark Shark(SharksNames name) => Shop.sharks.Single(s => s.sharkName == name);

    /// <summary>
    /// Entry 0 is the plain button picture, entry 1 the one that marks the costume worn by the
    /// selected shark.
    /// </summary>
    private Sprite Background(int entry) => Shop.costumeButtonsBackgrounds[entry];

    private void ClickCostume(int index)
    {
        // The index counts from 0, as in the stored preferences. Scrolling stops as soon as the
        // button can be clicked and gives up after 20 notches; the click is attempted even then.
        var button = Shop.costumeButtons[index].Object.Get<Button>()!;
        // The grid scrolls; bring the button into view the way the wheel would.
        for (var i = 0; i < 20 && !Host.CanClick(button); i++) Host.Scroll(Host.GetObject("Costumes").Get<UiRect>()!.Rect.Center, -1);
        Host.Click(button);
    }

    /// <summary>
    /// Takes a snapshot of the balance, each shark's worn costume and each costume's stored price.
    /// xUnit compares dictionaries by content, so two snapshots taken around an action show whether
    /// it changed any of these values.
    /// </summary>
    private Dictionary<string, int> StoredCostumeState()
    {
        var state = new Dictionary<string, int> { ["coins"] = Prefs.Coins };
        foreach (var s in Enum.GetValues<SharksNames>()) state["wears " + s] = Prefs.GetMaterialForShark(s);
        for (var i = 0; i < GamePreferences.COSTUMES_COUNT; i++) state["price " + i] = Prefs.GetMaterialShark(i);
        return state;
    }

    /// <summary>
    /// The count covers everything the host has played so far, so tests usually note it before an
    /// action and compare the difference.
    /// </summary>
    private int Played(string clip) => Host.Audio.Played.Count(v => v.Clip == clip);

    [Fact]
    public void Fresh_install_every_shark_wears_the_first_costume_which_is_owned_and_marked()
    {
        Assert.Equal(35, Shop.costumeButtons.Count);
        Assert.Equal(35, Shop.sharksMaterials.Count);
        Assert.All(Shop.sharks, s => Assert.Same(Shop.sharksMaterials[0], s.sharkMeshRenderer!.Material));
        Assert.False(Shop.costumeButtons[0].coins!.ActiveSelf);
        Assert.Same(Background(1), Shop.costumeButtons[0].imageBackground!.Sprite);
        // Starts at 1 because costume 0 is the one already owned and worn; the others must show
        // their price and the plain background.
        for (var i = 1; i < 35; i++)
        {
            Assert.True(Shop.costumeButtons[i].coins!.ActiveSelf);
            Assert.Equal(GamePreferences.InitialCostumePrice(i).ToString(), Shop.costumeButtons[i].textCoins!.Text);
            Assert.Same(Background(0), Shop.costumeButtons[i].imageBackground!.Sprite);
        }
        Assert.Equal("0", menu.Ui.customizeCoinsText!.Text);
        Assert.Equal(SharksNames.Byba, Shop.SharkSelected);
        Assert.True(Shark(SharksNames.Byba).imageBackground!.Enabled);
        Assert.Equal(24, Shark(SharksNames.Byba).textSharkName!.FontSize);
        Assert.Equal(18, Shark(SharksNames.Bybo).textSharkName!.FontSize);
        Assert.Equal("BYBO", Shark(SharksNames.Bybo).textSharkName!.Text);
        Assert.Equal(Enum.GetValues<SharksNames>().Length, Shop.sharks.Select(s => s.animatorShark!.CurrentStateName).Count(n => n == CustomizeShark.IDLE_STATE));
    }

    /// <summary>
    /// With 35 costumes the valid indexes are 0 to 34, so 35 is the first one past the end, -1 lies
    /// just below the start and int.MaxValue is the far extreme.
    /// </summary>
    [Theory]
    [InlineData(35)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_costume_outside_the_list_is_worn_and_marked_as_the_first_and_stays_stored(int stored)
    {
        // The fixture is built by hand here because Open can seed only the coins.
        menu.Dispose();
        menu = new MenuFixture(p => p.SetInt(GamePreferences.MaterialForSharkKey(SharksNames.Byba), stored));
        Host.Click("CustomizeButton");
        Host.Step();

        Assert.Same(Shop.sharksMaterials[0], Shark(SharksNames.Byba).sharkMeshRenderer!.Material);
        // Collects the index of every marked button, so the test fails both when the first is
        // unmarked and when a second one is marked.
        Assert.Equal([0], Enumerable.Range(0, Shop.costumeButtons.Count).Where(i => Shop.costumeButtons[i].imageBackground!.Sprite == Background(1)));
        // The fallback to the first costume affects only what is shown; the stored number must not
        // be overwritten.
        Assert.Equal(stored, Prefs.GetMaterialForShark(SharksNames.Byba));
    }

    [Fact]
    public void Buying_with_exactly_enough_coins_spends_them_all_and_puts_the_costume_on()
    {
        // Costume 3 costs 50, so the balance goes from 50 to 0. This is the boundary case: a shop
        // that demanded more coins than the price would refuse it.
        Reopen(coins: 50);
        var swims = Played("swim_in");
        // Counted after the shop has opened, so the + 1 below stands for the purchase alone, saved
        // exactly once.
        var saves = ((MemoryPreferences)menu.Prefs).SaveCount;

        ClickCostume(3);

        Assert.Equal(saves + 1, ((MemoryPreferences)menu.Prefs).SaveCount);   // on the disk now, not at the next pause
        Assert.Equal(0, Prefs.Coins);
        // A stored price of 0 is how ownership is recorded; there is no separate flag for it in
        // these checks.
        Assert.Equal(0, Prefs.GetMaterialShark(3));
        Assert.Equal(3, Prefs.GetMaterialForShark(SharksNames.Byba));
        Assert.Equal("0", menu.Ui.customizeCoinsText!.Text);
        Assert.Equal("0", Shop.costumeButtons[3].textCoins!.Text);
        Assert.False(Shop.costumeButtons[3].coins!.ActiveSelf);
        Assert.Same(Background(1), Shop.costumeButtons[3].imageBackground!.Sprite);
        Assert.Same(Background(0), Shop.costumeButtons[0].imageBackground!.Sprite);
        Assert.Same(Shop.sharksMaterials[3], Shark(SharksNames.Byba).sharkMeshRenderer!.Material);
        Assert.Same(Shop.sharksMaterials[0], Shark(SharksNames.Byby).sharkMeshRenderer!.Material);
        Assert.Equal(swims + 1, Played("swim_in"));
        // The animator states are read only after a frame has run, whereas the values above are
        // already checked right after the click.
        Host.Step();
        Assert.Equal("Happy", Shark(SharksNames.Byba).animatorShark!.CurrentStateName);
        Assert.Equal("Increase", menu.Ui.animatorCustomizeCoins!.CurrentStateName);
    }

    [Fact]
    public void Too_few_coins_sound_the_error_shake_the_counter_and_store_nothing()
    {
        Reopen(coins: 49);
        // The snapshot and the text colour must be taken before the click, since the refused
        // purchase is judged against both.
        var before = StoredCostumeState();
        var swims = Played("swim_in");
        var normal = menu.Ui.customizeCoinsText!.Color;

        ClickCostume(1);

        Assert.Equal(before, StoredCostumeState());
        Assert.Equal(1, Played("ui_error"));
        Assert.Equal(swims, Played("swim_in"));
        Assert.True(Shop.costumeButtons[1].coins!.ActiveSelf);
        Assert.Same(Background(1), Shop.costumeButtons[0].imageBackground!.Sprite);
        Host.Step(3);
        Assert.Equal("Error", menu.Ui.animatorCustomizeCoins!.CurrentStateName);
        Assert.Equal("49", menu.Ui.customizeCoinsText!.Text);
        // The count flashes red while the counter shakes, and is back to its colour afterwards.
        Assert.Equal(Palette.Danger, menu.Ui.customizeCoinsText.Color);
        Host.StepSeconds(0.6f);
        Assert.Equal(normal, menu.Ui.customizeCoinsText.Color);
    }

    [Fact]
    public void A_costume_bought_for_one_shark_is_owned_by_all_but_each_keeps_its_own_until_chosen()
    {
        // Costume 20 costs 70, so 130 coins leave 60. The balance must still be 60 after the
        // second shark puts it on, because its stored price is then 0.
        Reopen(coins: 130);
        ClickCostume(20);
        Assert.Equal(60, Prefs.Coins);

        Host.Click("SharkByby");
        Assert.Equal(SharksNames.Byby, Shop.SharkSelected);
        Assert.True(Shark(SharksNames.Byby).imageBackground!.Enabled);
        Assert.False(Shark(SharksNames.Byba).imageBackground!.Enabled);
        Assert.Equal(24, Shark(SharksNames.Byby).textSharkName!.FontSize);
        Assert.Equal(18, Shark(SharksNames.Byba).textSharkName!.FontSize);
        // Byby still wears the first costume; the bought one shows no badge.
        Assert.Same(Background(1), Shop.costumeButtons[0].imageBackground!.Sprite);
        Assert.Same(Background(0), Shop.costumeButtons[20].imageBackground!.Sprite);
        Assert.False(Shop.costumeButtons[20].coins!.ActiveSelf);
        Assert.Equal(0, Prefs.GetMaterialForShark(SharksNames.Byby));

        // The same click now only dresses Byby. Byba keeps costume 20 and Bybo stays on 0, as the
        // worn costume is stored per shark and ownership is shared.
        ClickCostume(20);
        Assert.Equal(60, Prefs.Coins);
        Assert.Equal(20, Prefs.GetMaterialForShark(SharksNames.Byby));
        Assert.Equal(20, Prefs.GetMaterialForShark(SharksNames.Byba));
        Assert.Equal(0, Prefs.GetMaterialForShark(SharksNames.Bybo));
        Assert.Same(Shop.sharksMaterials[20], Shark(SharksNames.Byby).sharkMeshRenderer!.Material);
    }

    [Fact]
    public void Tapping_the_selected_shark_changes_nothing_and_the_worn_costume_plays_swim_and_happy_again()
    {
        var before = StoredCostumeState();
        Host.Click("SharkByba");
        Assert.Equal(SharksNames.Byba, Shop.SharkSelected);
        Assert.Equal(before, StoredCostumeState());

        var swims = Played("swim_in");
        // Costume 0 is already worn, so the click must leave the snapshot equal while the sound
        // and the animation still play once more.
        ClickCostume(0);
        Assert.Equal(before, StoredCostumeState());
        Assert.Equal(swims + 1, Played("swim_in"));
        Host.Step();
        Assert.Equal("Happy", Shark(SharksNames.Byba).animatorShark!.CurrentStateName);
    }

    [Fact]
    public void Shop_sharks_stay_inside_their_slots_at_small_and_wide_windows()
    {
        // The sizes cover a small window, a very wide one and a 4:3 one.
        foreach (var (w, h) in new[] { (1024, 600), (2560, 1080), (1024, 768) })
        {
            Host.Screen.Resize(w, h);
            Host.Step();
            var camera = Camera.Main(Host.World)!;
            foreach (var shark in Shop.sharks)
            {
                var slot = Host.GetObject("Shark" + shark.sharkName).Get<UiRect>()!.Rect;
                var renderer = shark.sharkMeshRenderer!;
                var toWorld = renderer.LocalToWorld;
                foreach (var vertex in ((MeshRenderer)renderer).Mesh!.Vertices)
                {
                    // Takes the vertex from mesh space to world space and then to screen pixels,
                    // where it can be compared with the slot's rectangle.
                    var p = camera.WorldToScreenPoint(System.Numerics.Vector3.Transform(vertex, toWorld));
                    Assert.InRange(p.X, 0, w);
                    // Fins and tail may reach a little past the slot, never far into the next one.
                    Assert.InRange(p.Y, slot.Y - slot.Height * 0.2f, slot.YMax + slot.Height * 0.2f);
                }
            }
        }
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void The_selection_ring_stays_clear_of_the_shark_names(int w, int h)
    {
        Host.Screen.Resize(w, h);
        foreach (var selected in Shop.sharks)
        {
            // Selects directly and not by a click, then steps a frame so that ring and names are
            // measured in their settled state.
            Shop.SelectShark(selected);
            Host.Step();
            var camera = Camera.Main(Host.World)!;
            var ring = selected.imageBackground!;
            Assert.True(ring.Enabled);
            // The drawn ring's outer edge lies at 42 % of the picture's size from its centre.
            var radius = ring.WorldSize.Y * 0.42f;
            // Moving along the camera's up vector gives the ring's highest and lowest points on
            // screen even if the camera is tilted. Screen Y grows upwards here.
            var top = camera.WorldToScreenPoint(ring.Transform.Position + camera.Transform.Up * radius).Y;
            var bottom = camera.WorldToScreenPoint(ring.Transform.Position - camera.Transform.Up * radius).Y;
            foreach (var shark in Shop.sharks)
            {
                var name = shark.textSharkName!.UiRect!.Rect;
                // Length of the shared vertical stretch, negative when the two are apart. A ring
                // from 100 to 200 and a name from 190 to 230 share 10, which is just allowed for a
                // height of 40. Horizontal position is ignored, so a name beside the ring is held
                // to the same limit.
                var overlap = MathF.Min(top, name.YMax) - MathF.Max(bottom, name.Y);
                // The rim may reach a quarter into a name's box, whose margin holds no letters.
                Assert.True(overlap <= name.Height * 0.25f, $"{w}x{h}: the ring of {selected.sharkName} covers the name of {shark.sharkName}");
            }
        }
    }

    [Fact]
    public void The_costume_chosen_in_the_shop_is_worn_in_the_next_game()
    {
        Reopen(coins: 80);
        Host.Click("SharkBybo");
        ClickCostume(30);
        Assert.Equal(30, Prefs.GetMaterialForShark(SharksNames.Bybo));

        Host.Click("BackButton");
        Host.Click("PlayButton");
        Host.Step();
        GameScene.PlaceBoardForTesting(Host.World);
        Host.Step(2);

        // Inactive sharks are included so that the count of 3 does not depend on which of them are
        // showing.
        var sharks = Host.FindAll<Shark>(includeInactive: true);
        Assert.Equal(3, sharks.Count);
        foreach (var shark in sharks)
        {
            shark.StartMoveFromPosition(System.Numerics.Vector3.Zero, MoveDirection.Right, 1f, Jaws.Close);
            // Only Bybo was dressed, so the other two must still wear costume 0. The game's
            // material list is indexed with the same number the shop stored.
            var expected = shark.SharkName == SharksNames.Bybo ? 30 : 0;
            Assert.Same(shark.materials[expected], shark.meshRenderer!.Material);
        }
    }
}
