using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Stage;
using Hopspire.Content.Screens;
using Hopspire.Engine;
using Hopspire.Screens;

namespace Hopspire.Content.Templates;

/// <summary>
/// The present box "Graphics/Stage/PresentBox" at the end of the avatar row: it idles in "present_loop" (a bouncy
/// hop with its lid and bow lagging behind) and answers the triggers "Start" and "End". "Start" plays the title
/// screen's opening (<see cref="PresentBoxOpening"/>) with its hooks on <see cref="PresentBox"/>; a trigger
/// volume lets a tap find the box without stopping anything that falls onto its slot.
/// </summary>
public static class PresentBoxTemplate
{
    public const string Tag = PresentBox.PresentTag;
    public const string StateLoop = PresentBox.StateLoop;
    public const string TriggerStart = PresentBox.TriggerStart;
    public const string TriggerEnd = PresentBox.TriggerEnd;

    public static void Register(ResourceRegistry resources) => resources.Register(ResourcePaths.PresentBox, Build);

    public static GameObject Build(World world)
    {
        var root = StageProps.PresentBox(world);
        root.Tag = Tag;
        var loop = new AnimationClip("PresentBox/Loop", 1.6f, loop: true)
            .Curve("Box", AnimProperty.LocalScaleY, Ease.InOut, (0f, 1f), (0.2f, 0.9f), (0.45f, 1.06f), (0.7f, 1f), (1.6f, 1f))
            .Curve("Box", AnimProperty.LocalScaleX, Ease.InOut, (0f, 1f), (0.2f, 1.06f), (0.45f, 0.97f), (0.7f, 1f), (1.6f, 1f))
            .Curve("Lid", AnimProperty.LocalPositionY, Ease.InOut, (0f, 0.68f), (0.2f, 0.62f), (0.5f, 0.86f), (0.8f, 0.68f), (1.6f, 0.68f))
            .Curve("Lid", AnimProperty.LocalEulerZ, Ease.InOut, (0f, 0f), (0.5f, -6f), (0.8f, 3f), (1.1f, 0f), (1.6f, 0f))
            .Curve("Lid/Ribbon", AnimProperty.LocalEulerZ, Ease.InOut, (0f, 0f), (0.6f, 10f), (0.95f, -7f), (1.3f, 2f), (1.6f, 0f));
        root.AddComponent<PresentBox>();
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 0.5f, 0f);
        volume.Size = new Vector3(1f, 1f, 1f);
        PresentBoxOpening.AddConfetti(world, root);
        root.AddComponent<Animator>().Controller = new AnimatorController.Builder("PresentBox")
            .Trigger(TriggerStart)
            .Trigger(TriggerEnd)
            .State(StateLoop, loop)
            .State(PresentBoxOpening.State, PresentBoxOpening.Clip())
            .Transition(StateLoop, PresentBoxOpening.State).WhenTrigger(TriggerStart)
            .AnyTransition(StateLoop).WhenTrigger(TriggerEnd)
            .Build();
        return root;
    }
}
