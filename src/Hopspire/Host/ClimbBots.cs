using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Templates;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;

namespace Hopspire.Host;

/// <summary>
/// Plays the climb as a player would, only through the input layer: a tap is the pointer held for one frame on the
/// screen-wide tap area. Each bot reads the game state to decide when to tap, before every frame.
/// </summary>
public abstract class ClimbBot
{
    public const string Skilled = "skilled";
    public const string Random = "random";
    public const string Idle = "idle";

    private bool _held;
    private Vector2 _lastTap;

    public static IReadOnlyList<string> Kinds { get; } = [Skilled, Random, Idle];

    /// <summary>The bot of <paramref name="kind"/>, or null for an unknown name.</summary>
    public static ClimbBot? Create(string kind, ulong seed) => kind switch
    {
        Skilled => new SkilledBot(),
        Random => new RandomBot(seed),
        Idle => new IdleBot(),
        _ => null,
    };

    /// <summary>Sets the input for the coming frame.</summary>
    public void BeforeFrame(World world)
    {
        if (_held)
        {
            _held = false;
            world.Input.SetPointer(_lastTap, false);
            return;
        }

        // Low on the screen, clear of the skip button.
        var at = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.3f);
        if (WantsTap(world, ref at))
        {
            _held = true;
            _lastTap = at;
            world.Input.SetPointer(at, true);
        }
    }

    /// <summary>
    /// Whether to tap in the coming frame; <paramref name="at"/> may move the tap off the screen-wide area onto a button.
    /// The whole-game bot asks it during runs.
    /// </summary>
    public abstract bool WantsTap(World world, ref Vector2 at);

    private sealed class IdleBot : ClimbBot
    {
        public override bool WantsTap(World world, ref Vector2 at) => false;
    }

    /// <summary>Taps at random moments, on average every 0.4 s, whatever happens on screen.</summary>
    private sealed class RandomBot(ulong seed) : ClimbBot
    {
        /// <summary>After each tap the pointer is released for a frame, so the odds per free frame make 24 frames apart on average.</summary>
        private const double TapsPerFrame = 1.0 / ((0.4 * 60.0) - 1.0);

        // Its own stream, so that the bot's dice do not change the tower the game draws.
        private readonly SeededRandom _dice = new(seed ^ 0x6A09E667F3BCC909UL);

        public override bool WantsTap(World world, ref Vector2 at) => _dice.NextDouble() < TapsPerFrame;
    }

    /// <summary>
    /// Taps so that the jump passes up through the next floor while it is still open and comes down on it after it
    /// has closed: it predicts the jump step by step and aims at the middle of that window. Caught, it taps free.
    /// Offered the skip at the start of a run, it presses the button for as many floors as it allows.
    /// </summary>
    private sealed class SkilledBot : ClimbBot
    {
        private const float Step = GameClock.DefaultFixedDeltaTime;
        private const float Feet = AvatarTemplates.FeetBelowCentre;

        /// <summary>From the state read before a frame to the first physics step of the jump a tap in that frame makes.</summary>
        private const float TapDelay = (1f / 60f) + (Step * 0.5f);

        private static readonly string SkipButton = GamePage.Skip + "/" + GamePage.ButtonSkip;

        private readonly float[] _leads = new float[FloorTemplates.KindCount + 1];

        public SkilledBot()
        {
            for (var kind = 1; kind <= FloorTemplates.KindCount; kind++)
            {
                _leads[kind] = FloorTemplates.ColumnEntryLead(kind);
            }
        }

        public override bool WantsTap(World world, ref Vector2 at)
        {
            var stage = world.Find<StageManager>();
            var player = stage?.CurrentPlayer?.GetComponent<Player>();
            if (stage is null || player?.Body is null || world.Get<GameData>().IsPause)
            {
                return false;
            }

            if (player.CurrentState is Player.State.WaitSkip or Player.State.None
                && stage.Game?.Transform.Find(SkipButton)?.GameObject is { ActiveInHierarchy: true } skip)
            {
                // The page canvas is drawn through the UI camera: its elements are placed through that camera.
                at = RectTransformUtility.WorldToScreenPoint(skip.RectTransform?.Canvas?.RootCanvas?.EventCamera, skip.Transform.Position);
                return true;
            }

            switch (player.CurrentState)
            {
                case Player.State.WaitSkip:
                case Player.State.Caught:
                    return true;
                case Player.State.Normal when player.CanJump && player.IsGround:
                    return TimeToJump(stage, player);
                default:
                    return false;
            }
        }

        private bool TimeToJump(StageManager stage, Player player)
        {
            var current = player.PreviousFloor?.GetComponent<Floor>();
            if (player.Body is not { } body)
            {
                return false;
            }

            var next = current is null ? null : stage.Transform.Find(FloorNames.Of(current.FloorNumber + 1))?.GameObject.GetComponent<Floor>();
            if (current is null || next is null || next.Animators.Length == 0 || !Standing(current, body))
            {
                return false;
            }

            var animator = next.Animators[0];
            var state = animator.GetCurrentStateInfo(0);
            var rate = state.Speed * animator.Speed;
            if (!state.IsName(FloorTemplates.StateMove) || !(rate > 0f))
            {
                return false;
            }

            var kind = KindOf(animator);
            var remaining = (1f - state.NormalizedTime) * state.Length / rate;
            var lead = _leads[kind] / rate;
            var rise = next.Transform.Position.Y - FloorTemplates.SurfaceDrop - (body.Position.Y - Feet);
            Flight(player.UpPower, player.DownPower, rise, out var up, out var down);
            // Through the floor by the time it reaches into the column, still above it when it shuts: aim between.
            var aim = (up + lead + down) * 0.5f;
            return remaining <= TapDelay + aim + (0.5f / 60f);
        }

        /// <summary>
        /// Feet on the floor last landed on. The ray also finds a floor closing just under a jump's apex, which would
        /// allow a second jump in the air; a player who wants to land waits for the landing.
        /// </summary>
        private static bool Standing(Floor floor, Rigidbody body)
        {
            var surface = floor.FloorNumber == 0 ? floor.Transform.Position.Y : floor.Transform.Position.Y - FloorTemplates.SurfaceDrop;
            var gap = body.Position.Y - Feet - surface;
            return gap is > -0.2f and < 0.05f;
        }

        /// <summary>When the feet of a jump first rise above <paramref name="rise"/> and when they come back down to it.</summary>
        private static void Flight(float impulse, float fall, float rise, out float up, out float down)
        {
            var v = impulse;
            var h = 0f;
            up = float.NaN;
            down = 0f;
            for (var k = 1; k < 200; k++)
            {
                v = Math.Max(v - (fall * Step), -12f);
                h += v * Step;
                if (float.IsNaN(up) && h > rise)
                {
                    up = k * Step;
                }

                if (!float.IsNaN(up) && h < rise)
                {
                    down = k * Step;
                    return;
                }
            }

            up = 0f;
        }

        private static int KindOf(Animator animator)
        {
            var name = animator.Controller?.Name;
            for (var kind = 1; kind <= FloorTemplates.KindCount; kind++)
            {
                if (name == FloorTemplates.ControllerName(kind))
                {
                    return kind;
                }
            }

            return 1;
        }
    }
}
