/*
 * Builds the coin and the label canvas shown over the avatar, and supplies the canvas helpers that
 * MarkerTemplates also uses. WorldCanvas makes a scaled root, Box adds a sized child rectangle,
 * and Picture puts an image on such a box. Both templates get their motion from clips bound to
 * children by path, and an empty path means the object that holds the animator.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Stage;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;

namespace Hopspire.Content.Templates;

/// <summary>
/// The coin "Graphics/Stage/Other/Coin" (spinning and bobbing, a sphere trigger tagged "Coin") and the coin label
/// "Graphics/Stage/Other/PlayerCanvas" (a world-space canvas whose "Coin" child pops up over the avatar).
/// </summary>
public static class PickupTemplates
{
    /// <summary>World units per canvas unit of the labels over the stage.</summary>
    public const float CanvasScale = 0.01f;

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(ResourcePaths.Coin, Coin);
        resources.Register(ResourcePaths.PlayerCanvas, BuildPlayerCanvas);
    }

    /// <summary>
    /// Adds behaviour to the stage's coin model: tag, trigger sphere, pickup component and
    /// animator. The clips move only the "Model" child, so the root and its sphere stay still while
    /// the coin bobs.
    /// </summary>
    public static GameObject Coin(World world)
    {
        var root = StageProps.Coin(world);
        root.Tag = Player.TagCoin;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.55f;
        var coin = root.AddComponent<CoinPickup>();

        // Linear easing keeps the turn at a constant speed, and 360 degrees looks the same as 0,
        // so the loop has no visible seam. The bob rises 0.1 by 0.9 s and is back at 0 by the end.
        var spin = new AnimationClip("Coin/Spin", 1.8f, loop: true)
            .Curve("Model", AnimProperty.LocalEulerY, Ease.Linear, (0f, 0f), (1.8f, 360f))
            .Curve("Model", AnimProperty.LocalPositionY, Ease.InOut, (0f, 0f), (0.9f, 0.1f), (1.8f, 0f));
        var get = new AnimationClip("Coin/Get", 0.2f)
            .Curve("Model", AnimProperty.LocalScaleX, Ease.Back, (0f, 1f), (0.2f, 1.4f))
            .Curve("Model", AnimProperty.LocalScaleY, Ease.Back, (0f, 1f), (0.2f, 1.4f));
        var animator = root.AddComponent<Animator>();
        // The trigger leads from any state to Get, but not from Get to itself, so a repeated
        // trigger does not restart the clip. Nothing leads back to Spin.
        animator.Controller = new AnimatorController.Builder("Coin")
            .Trigger(CoinPickup.TriggerGet)
            .State("Spin", spin)
            .State("Get", get)
            .AnyTransition("Get", canTransitionToSelf: false).WhenTrigger(CoinPickup.TriggerGet)
            .Build();
        coin.Animator = animator;
        return root;
    }

    public static GameObject BuildPlayerCanvas(World world)
    {
        var art = world.GetOrCreate<LabelArt>();
        // At 0.013 the 200-unit canvas is 2.6 world units wide, and the label's offset of 100
        // lifts it 1.3 units above the canvas centre.
        var root = WorldCanvas(world, "PlayerCanvas", new Vector2(200f, 200f), scale: 0.013f);
        root.AddComponent<PlayerCanvas>();

        var label = Box(root.Transform, PlayerCanvas.LabelPath, new Vector2(0f, 100f), new Vector2(168f, 66f));
        // The template leaves the label hidden; it has to be activated before the pop can be seen.
        label.GameObject.SetActive(false);
        var bubble = label.GameObject.AddComponent<Image>();
        bubble.Sprite = art.Pill;
        bubble.Type = ImageType.Sliced;
        bubble.RaycastTarget = false;
        // Both pictures lie inside the pill's half-width of 84: the icon starts at -71 (-46 - 25)
        // and the value ends at 70 (22 + 48).
        Picture(label, "Icon", art.Coin, new Vector2(-46f, 0f), new Vector2(50f, 50f));
        // The label's value; the sprite-digit display takes this place.
        Picture(label, "Img_Coin", art.PlusTen, new Vector2(22f, 0f), new Vector2(96f, 48f));

        var pop = new AnimationClip("PlayerCanvas/Pop", 0.3f)
            .Curve(string.Empty, AnimProperty.LocalScaleX, Ease.Back, (0f, 0.4f), (0.3f, 1f))
            .Curve(string.Empty, AnimProperty.LocalScaleY, Ease.Back, (0f, 0.4f), (0.3f, 1f));
        // The animator sits on the label itself, which the empty curve paths address, so the pop
        // scales the label and leaves the root's world scale alone.
        label.GameObject.AddComponent<Animator>().Controller = new AnimatorController.Builder("PlayerCanvas").State("Pop", pop).Build();
        return root;
    }

    /// <summary>The root of a label canvas standing in the 3D scene, <see cref="CanvasScale"/> world units per canvas unit.</summary>
    public static GameObject WorldCanvas(World world, string name, Vector2 size, float scale = CanvasScale)
    {
        var root = GameObject.CreateTemplate(world, name, rect: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.DynamicPixelsPerUnit = 2f;
        // The size is in canvas units and the scale turns it into world units: 240 by 140 at 0.01
        // gives 2.4 by 1.4. The RectTransform exists because the root was created with rect: true.
        root.RectTransform!.SizeDelta = size;
        root.Transform.LocalScale = new Vector3(scale);
        return root;
    }

    /// <summary>
    /// Creates an empty rectangle under the parent and returns its transform, so callers can nest
    /// further boxes in it or add a component to its object.
    /// </summary>
    public static RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent, rect: true);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Raycasts are switched off so that a decorative picture does not catch taps. The sprite is
    /// fitted to the given size, so the caller has to keep its proportions.
    /// </summary>
    public static Image Picture(RectTransform parent, string name, Sprite sprite, Vector2 position, Vector2 size)
    {
        var image = Box(parent, name, position, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }
}
