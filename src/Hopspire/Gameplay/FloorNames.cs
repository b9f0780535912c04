using System.Globalization;

namespace Hopspire.Gameplay;

/// <summary>
/// The names "Floor_{n}" the tower's floors carry. The first few thousand are made once, so naming and finding floors
/// during a run allocates nothing.
/// </summary>
public static class FloorNames
{
    private const int Cached = 4096;

    private static readonly string[] Names = Build();

    public static string Of(int floorNumber) =>
        (uint)floorNumber < Cached ? Names[floorNumber] : "Floor_" + floorNumber.ToString(CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var names = new string[Cached];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = "Floor_" + i.ToString(CultureInfo.InvariantCulture);
        }

        return names;
    }
}
