using System.Globalization;
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Avatars;

/// <summary>
/// The 27 avatar models: nine characters in three costumes, index = character × 3 + costume. Each model is a dormant
/// template tree whose origin is the body centre (the feet touch y = −0.5), facing −z. The visuals hang under "Model";
/// the parts a spring may wobble are separate children named as in <see cref="WobblyParts"/>, each with its pivot at
/// the point where it attaches.
/// </summary>
public static class AvatarModels
{
    public const int Count = 27;

    /// <summary>Names of the children that may be rotated about their pivots for secondary motion.</summary>
    public static readonly IReadOnlyList<string> WobblyParts = ["Ear_L", "Ear_R", "Tail", "Tuft", "Hat", "Pompom"];

    public static AvatarCharacter CharacterOf(int index) => (AvatarCharacter)(index / 3);

    public static AvatarCostume CostumeOf(int index) => (AvatarCostume)(index % 3);

    public static GameObject Build(World world, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var root = GameObject.CreateTemplate(world, index.ToString(CultureInfo.InvariantCulture));
        var model = new GameObject("Model", root.Transform);
        new AvatarSculptor(world.GetOrCreate<ArtMaterials>().VertexLit, model.Transform, CharacterOf(index), CostumeOf(index)).Sculpt();
        return root;
    }
}
