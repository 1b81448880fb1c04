/*
 * Checks that coins are paid at once but shown late: the balance changes when the video's reward
 * arrives, while the counter on the screen catches up as the flying coins land. The shop tab, the
 * flight itself and the shop popup over a level are tested in turn. Ads is a test double that
 * records the videos and interstitials asked for and leaves it to the test to call Reward or
 * NoVideo. Flights take many frames, so a test has to run the harness forward before it reads a
 * final counter.
 */
using Borvex;
using Engine;
using Game.Tests.Gameplay;
using Game.Tests.Services;

namespace Game.Tests.Meta;

/// <summary>The shop tab's video offer, the claim popup and the coin flights to the counter of the screen shown.</summary>
public class ShopTabTests : HomeFixture
{
    private ShopScreen Shop => Ui.ShopScreen!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVideo_Pays50_ShownByTheClaimPopupOrBy8Coins(bool claimPopup)
    {
        // The true case activates no configuration and so tests the default, which is to show the
        // popup. The flag has to be set before the video pays out.
        if (!claimPopup) ServiceSetup.Activate(H, """{ "is_show_popup_clamp": "false" }""");
        Root.AdmobAds = Ads;
        GameData.Coin = 10;
        Ui.OnClickShopButton();
        Assert.Equal("10", Shop.CoinValueText!.Value);
        Assert.Equal("+50", Shop.Popular1ValueText!.Value);

        // The click just requests the video; nothing is paid until Ads.Reward() reports it as
        // watched.
        Shop.Popular1ButtonBIG!.Click();
        Assert.Equal(["coin_by_ads"], Ads.Videos);
        Ads.Reward();

        Assert.Equal(60, GameData.Coin);
        if (claimPopup)
        {
            var popup = ClaimGoldPopup.Instance!;
            Assert.True(popup.GameObject.ActiveSelf);
            Assert.Equal(("Reward", "50 coins"), (popup.titleText!.Value, popup.goldAmountText!.Value));
            popup.claimButton!.Click();
            // The button goes dead on the first click, so the same reward cannot be claimed again
            // while the coins fly.
            Assert.False(popup.claimButton.Interactable);
        }
        Assert.Contains("+50 Coin", FlyUps());
        // The balance is already 60, but the label keeps 10 until the coins arrive. Two seconds
        // are enough for the flight and the count-up.
        Assert.Equal("10", Shop.CoinValueText.Value);
        H.RunFor(2f);
        Assert.Equal(ItemInGameController.FlightCoins, Root.ItemInGameController!._countAction);
        Assert.Equal("60", Shop.CoinValueText.Value);
        if (claimPopup) Assert.False(ClaimGoldPopup.Instance!.GameObject.ActiveSelf, "the popup closes once the coins have arrived");
    }

    [Fact]
    public void TheBrainTabsCounter_ShowsTheBalanceWhenTheTabOpens()
    {
        // Set before the tab opens, because opening it is what fills the counter.
        GameData.Coin = 10;
        Ui.OnClickChallengeButton();
        Assert.Equal("10", Ui.BrainChallengeScreen!.CoinValueText!.Value);
    }

    [Fact]
    public void NoVideo_PaysNothing_AndSaysSo()
    {
        GameData.Coin = 10;
        Ui.OnClickShopButton();
        Shop.Popular1ButtonSMALL!.Click();
        Ads.NoVideo();
        Assert.Equal(10, GameData.Coin);
        // The expected text must match the game's own spelling letter for letter.
        Assert.Contains("Video is not avaiable", FlyUps());
    }
}

/// <summary>The app root's coin flight and the counters registered by enabling.</summary>
public class CoinFlightTests : HomeFixture
{
    [Fact]
    public void EightCoins_004Apart_EachPunchesTheTarget_TheLastCountsUp()
    {
        var flights = Root.ItemInGameController!;
        var target = H.Spawn("Target").Transform;
        flights.SetCoinTransform(target);
        int done = 0;
        GameData.Coin = 100;
        // The label starts at 40 against a balance of 100, which leaves a range in which the
        // count-up can be caught halfway.
        Ui.CoinValueText!.Value = "40";
        Root.currentScreenType = ScreenType.HOME;

        flights.PlayCoinFlyEffect(0, 0, ItemInGameController.FlightCoins, () => done++);
        H.Step();
        // Coins already out after the first frame are the baseline. Three gaps of 0.04 seconds
        // should add about three more, and 2 to 4 allows for frame timing.
        int first = Effects(MoneyEffect.TypeMoveEffect.MoveToCome).Count();
        H.RunFor(0.04f * 3);
        Assert.InRange(Effects(MoneyEffect.TypeMoveEffect.MoveToCome).Count() - first, 2, 4);
        var scales = new List<float>();
        // The scale is sampled after every frame, because a punch soon falls back to rest and a
        // single reading could miss it. The limit of 120 frames ends the loop if the flight never
        // completes.
        for (int i = 0; i < 120 && done == 0; i++)
        {
            H.Step();
            scales.Add(target.LocalScale.X);
        }
        Assert.Equal(1, done);
        Assert.Equal(8, flights._countAction);
        Assert.Contains(scales, s => s > 1.01f);
        H.RunFor(0.25f);
        // A quarter of a second after the last coin the label is still between 40 and 100; half a
        // second later it has arrived.
        Assert.InRange(int.Parse(Ui.CoinValueText.Value), 41, 99);
        H.RunFor(0.5f);
        Assert.Equal("100", Ui.CoinValueText.Value);
    }

    [Fact]
    public void EffectsAtAScreenCanvasElement_StartOnIt_AndFlightsEndOnTheIcon()
    {
        Ui.OnClickShopButton();
        H.Step();
        var button = Ui.ShopScreen!.Popular1ButtonBIG!.Transform;
        Root.ShowFail(button);
        // Read without a step in between, so this is the place where the notice starts, before it
        // floats away.
        var notice = Effects(MoneyEffect.TypeMoveEffect.FlyUp).Single();
        Assert.True(System.Numerics.Vector3.Distance(button.Position, notice.Transform.Position) < 1f, $"{notice.Transform.Position} is not at {button.Position}");

        var icon = Ui.ShopScreen.CoinTranform!;
        var arrivedAt = new List<System.Numerics.Vector3>();
        Root.ItemInGameController!.PlayCoinFlyEffect(0, 0, ItemInGameController.FlightCoins, null);
        for (int i = 0; i < 120; i++)
        {
            H.Step();
            foreach (var coin in Effects(MoneyEffect.TypeMoveEffect.MoveToCome)) arrivedAt.Add(coin.childObj.Position);
        }
        // The last frame before a coin lands is still on its quick final swoop; it is past three quarters of the way.
        float start = System.Numerics.Vector3.Distance(arrivedAt[0], icon.Position);
        float nearest = arrivedAt.Min(p => System.Numerics.Vector3.Distance(p, icon.Position));
        // The distance is judged against the first recorded one: coins that start 400 away must
        // come nearer than 100.
        Assert.True(nearest < start / 4f, $"the coins came no nearer than {nearest} to the icon, from {start}");
    }

    [Fact]
    public void ADestroyedTarget_NeitherPunchesNorCompletes()
    {
        var flights = Root.ItemInGameController!;
        var target = H.Spawn("Target");
        flights.SetCoinTransform(target.Transform);
        int done = 0;
        flights.PlayCoinFlyEffect(0, 0, ItemInGameController.FlightCoins, () => done++);
        H.Step();
        // Destroyed with the coins under way. Landings are still counted up to 8, but the
        // completion callback must not run.
        EngineObject.Destroy(target);
        H.RunFor(2f);
        Assert.Equal(0, done);
        Assert.Equal(8, flights._countAction);
    }

    [Fact]
    public void GetCoinTrans_FollowsTheOrderOfEnabling()
    {
        // Disabling an entry changes the collection, so the loop walks a copy.
        foreach (var info in CoinInfo.Instances.ToList()) info.GameObject.SetActive(false);
        Assert.Null(CoinInfo.GetCoinTrans());
        var a = H.Spawn("A");
        // Inactive while its component is added, so A is enabled after B although it was made
        // first. The earliest enabled entry wins, hence B. Once B is switched off and on again it
        // queues behind A, and A stays the answer.
        a.SetActive(false);
        var infoA = a.AddComponent<CoinInfo>();
        infoA.CoinTrans = a.Transform;
        var b = H.Spawn("B").AddComponent<CoinInfo>();
        b.CoinTrans = b.Transform;
        a.SetActive(true);

        Assert.Same(b.Transform, CoinInfo.GetCoinTrans());
        b.GameObject.SetActive(false);
        Assert.Same(a.Transform, CoinInfo.GetCoinTrans());
        b.GameObject.SetActive(true);
        Assert.Same(a.Transform, CoinInfo.GetCoinTrans());
    }
}

/// <summary>The shop popup over a level: the countdown, the interstitial on a close with no purchase, the opener's close action.</summary>
public class ShopPopupInLevelTests : PopupFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosedWithoutAPurchase_ShowsAnInterstitial_AndRestoresTheCountdownAsItWas(bool countingDown)
    {
        Playing();
        RunFor(1.01f);
        // Both states are tried, because the close must bring back the earlier value and not
        // simply start the countdown: false has to stay false.
        Play.isCountDown = countingDown;
        int closed = 0;
        var popup = ShopPopup.Setup(() => closed++)!;
        popup.Show();
        Assert.Equal((false, true), (Play.isCountDown, Play.IsPopupShowing));

        popup.CloseButton!.Click();

        Assert.Equal(["close_shop_popup_not_buy_item"], Ads.Interstitials);
        Assert.Equal(1, closed);
        Assert.Equal(countingDown, Play.isCountDown);
    }

    [Fact]
    public void AfterAPurchase_TheCloseShowsNoInterstitial_AndTheCoinsFlyIntoItsCounter()
    {
        Playing();
        GameData.Coin = 5;
        var popup = ShopPopup.Setup(null)!;
        popup.Show();
        popup.Popular1ButtonBIG!.Click();
        Ads.Reward();
        Assert.Equal(55, GameData.Coin);
        // The reward marks the popup as having sold something, and that mark is what keeps the
        // interstitial away on closing.
        Assert.True(popup.IsBuyed);
        RunFor(3f);
        // The landings are counted on the popup itself here, not on the app root's flight
        // controller.
        Assert.Equal(8, popup.CountAction);
        Assert.Equal("55", popup.CoinValueText!.Value);

        popup.Close();

        Assert.Empty(Ads.Interstitials);
        Assert.True(Play.isCountDown);
    }
}
