using System.Numerics;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Avatars;

/// <summary>The nine characters, in avatar order.</summary>
public enum AvatarCharacter
{
    Rabbit,
    Cat,
    Bear,
    Fox,
    Penguin,
    Frog,
    Chick,
    Panda,
    Sheep,
}

/// <summary>The three costumes every character comes in.</summary>
public enum AvatarCostume
{
    Plain,
    Straw,
    Knit,
}

/// <summary>Where a hat sits on the model (its pivot, on the crown of the head) and how large it is.</summary>
internal readonly record struct HatPlacement(Vector3 At, float Scale);

/// <summary>
/// One character's colours and where its hats sit. <see cref="Fur"/> is the main colour, <see cref="Light"/> the
/// belly and muzzle, <see cref="Accent"/> inner ears, noses and beaks, <see cref="Dark"/> patches and ear tips.
/// </summary>
internal sealed record AvatarLook(
    AvatarCharacter Character,
    Color32 Fur,
    Color32 Light,
    Color32 Accent,
    Color32 Dark,
    Color32 Ribbon,
    Color32 KnitMain,
    Color32 KnitStripe,
    HatPlacement Straw,
    HatPlacement Knit)
{
    private static readonly HatPlacement Crown = new(new Vector3(0f, 0.6f, 0f), 1f);

    // A snugger beanie on heads whose ears must show past it.
    private static readonly HatPlacement Snug = new(new Vector3(0f, 0.625f, 0f), 0.9f);

    private static readonly AvatarLook[] Table =
    [
        new(AvatarCharacter.Rabbit, Rgb.Hex("#FFF8F3"), Rgb.Hex("#FFE4EA"), Rgb.Hex("#FFA9BF"), Rgb.Hex("#E9CFCB"),
            Rgb.Hex("#FF7FA8"), Rgb.Hex("#E8505B"), Rgb.Hex("#FFFFFF"), Crown, Crown),
        new(AvatarCharacter.Cat, Rgb.Hex("#AEB9D2"), Rgb.Hex("#FFFFFF"), Rgb.Hex("#FFAFC0"), Rgb.Hex("#8590AE"),
            Rgb.Hex("#3FC1C9"), Rgb.Hex("#F2B441"), Rgb.Hex("#FFF3D6"), Crown, Snug),
        new(AvatarCharacter.Bear, Rgb.Hex("#C28A61"), Rgb.Hex("#F4DCC0"), Rgb.Hex("#E8B48C"), Rgb.Hex("#8E5E45"),
            Rgb.Hex("#E8505B"), Rgb.Hex("#3FA36B"), Rgb.Hex("#FFF3D6"), Crown, Snug),
        new(AvatarCharacter.Fox, Rgb.Hex("#F58240"), Rgb.Hex("#FFF6EA"), Rgb.Hex("#FFD2B8"), Rgb.Hex("#5B3A52"),
            Rgb.Hex("#4A8CE0"), Rgb.Hex("#4A62C4"), Rgb.Hex("#FFFFFF"), Crown, Snug),
        new(AvatarCharacter.Penguin, Rgb.Hex("#4A68A8"), Rgb.Hex("#FFFFFF"), Rgb.Hex("#FFA53C"), Rgb.Hex("#3A4F86"),
            Rgb.Hex("#FFD23F"), Rgb.Hex("#D9508A"), Rgb.Hex("#FFFFFF"), Crown, Crown),
        // The frog's hats perch on its eyes, its beanie sits behind them.
        new(AvatarCharacter.Frog, Rgb.Hex("#7DCB5E"), Rgb.Hex("#E8F7B9"), Rgb.Hex("#FF9DB0"), Rgb.Hex("#5AA844"),
            Rgb.Hex("#FF7F66"), Rgb.Hex("#F28B3C"), Rgb.Hex("#FFF3D6"), new(new Vector3(0f, 0.66f, 0.05f), 0.95f), new(new Vector3(0f, 0.64f, 0.17f), 0.85f)),
        new(AvatarCharacter.Chick, Rgb.Hex("#FFD94C"), Rgb.Hex("#FFF1A8"), Rgb.Hex("#FF9A3C"), Rgb.Hex("#F2B431"),
            Rgb.Hex("#5FD0A0"), Rgb.Hex("#5DB4F0"), Rgb.Hex("#FFFFFF"), Crown, Crown),
        new(AvatarCharacter.Panda, Rgb.Hex("#FBFBF6"), Rgb.Hex("#FFFFFF"), Rgb.Hex("#FFB3C1"), Rgb.Hex("#3B4068"),
            Rgb.Hex("#E8505B"), Rgb.Hex("#5DBB63"), Rgb.Hex("#FFF3D6"), Crown, Snug),
        // The sheep's hats sit on its crown of wool.
        new(AvatarCharacter.Sheep, Rgb.Hex("#FFFAF0"), Rgb.Hex("#EDC199"), Rgb.Hex("#FFB0C4"), Rgb.Hex("#6E5364"),
            Rgb.Hex("#A98BE6"), Rgb.Hex("#9B5FC0"), Rgb.Hex("#FFB8D6"), new(new Vector3(0f, 0.64f, 0f), 1.05f), new(new Vector3(0f, 0.64f, 0f), 1.05f)),
    ];

    public static AvatarLook For(AvatarCharacter character) => Table[(int)character];
}
