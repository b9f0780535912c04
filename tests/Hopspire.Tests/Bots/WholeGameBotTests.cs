/*
 * Tests how the bot hands control to the strategy of the page on show, using a test page and a
 * strategy that counts its calls. Setup builds the page and the bot, and Frame advances bot, game
 * and pages in a fixed order. The tests then follow a tap frame by frame through the input layer,
 * and check that an idle bot leaves both strategy and input alone.
 */
using System.Numerics;
using Hopspire.Bots;
using Hopspire.Engine;
using Hopspire.Flow;
using Hopspire.Tests.Flow;
using Hopspire.Tests.UI;

namespace Hopspire.Tests.Bots;

public class WholeGameBotTests
{
    /// <summary>
    /// Taps on the first request alone, so later requests show what the bot does when a strategy
    /// has nothing to do.
    /// </summary>
    private sealed class TapOnce : IPageStrategy
    {
        public int Entered;
        public int Asked;

        public void Enter(BotContext bot) => Entered++;

        public void Act(BotContext bot)
        {
            Asked++;
            if (Asked == 1)
            {
                bot.Tap(new Vector2(100f, 200f));
            }
        }
    }

    /// <summary>
    /// The caller owns the returned rig and must dispose it.
    /// </summary>
    private static (UiRig Rig, TapOnce Strategy, WholeGameBot Bot) Setup(BotKind kind)
    {
        var rig = new UiRig(overlays: false);
        rig.World.Resources.Register("Test/Page/TestPage", w =>
        {
            var root = GameObject.CreateTemplate(w, "TestPage", rect: true);
            root.AddComponent<TestPage>();
            return root;
        });
        var pages = rig.World.Get<PageManager>();
        pages.Setup(new GameObject("Layout", rig.Canvas.Transform, rect: true), "Test/Page/");
        // The page template is registered before this call, as the page is looked up by prefix and
        // name. The same name keys the strategy given to the bot.
        pages.ChangePage(new PageManager.PageInfo("TestPage", 0), null);
        var strategy = new TapOnce();
        var bot = new WholeGameBot(rig.World, kind, 1, new Dictionary<string, IPageStrategy> { ["TestPage"] = strategy });
        return (rig, strategy, bot);
    }

    /// <summary>
    /// The bot goes first so that its input is there when the game steps; pages change last, so the
    /// bot sees a new page in the next frame at the earliest.
    /// </summary>
    private static void Frame(UiRig rig, WholeGameBot bot)
    {
        bot.BeforeFrame();
        rig.Game.Step();
        rig.World.Get<PageManager>().Update();
    }

    [Fact]
    public void The_live_pages_strategy_is_asked_between_gestures_and_its_tap_reaches_the_input_layer()
    {
        var (rig, strategy, bot) = Setup(BotKind.Skilled);
        using var _ = rig;
        Frame(rig, bot);
        // The page is not live when the bot first looks, so its strategy has not been entered.
        Assert.Equal(0, strategy.Entered);

        rig.World.Get<PageManager>().Update();
        Frame(rig, bot);
        Assert.Equal(1, strategy.Entered);
        Assert.Equal(1, strategy.Asked);
        Assert.True(rig.World.Input.PointerDown);
        Assert.Equal(new Vector2(100f, 200f), rig.World.Input.PointerPosition);

        // A tap takes two frames, down and then up, and the strategy is not asked again while it
        // lasts.
        Frame(rig, bot);
        Assert.True(rig.World.Input.PointerUp);
        Assert.Equal(1, strategy.Asked);

        Frame(rig, bot);
        // With the gesture over, the strategy is asked again but does not tap. The page is
        // unchanged, so it is not entered a second time.
        Assert.Equal(2, strategy.Asked);
        Assert.False(rig.World.Input.PointerHeld);
        Assert.Equal(1, strategy.Entered);
    }

    [Fact]
    public void The_idle_bot_asks_no_strategy_and_touches_nothing()
    {
        var (rig, strategy, bot) = Setup(BotKind.Idle);
        using var _ = rig;
        for (var i = 0; i < 10; i++)
        {
            Frame(rig, bot);
            Assert.False(rig.World.Input.PointerHeld);
        }

        // Both counters can only grow, so a sum of 0 means that neither method was called.
        Assert.Equal(0, strategy.Entered + strategy.Asked);
    }
}
