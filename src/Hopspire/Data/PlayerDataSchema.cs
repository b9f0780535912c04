using Hopspire.Engine.Platform;
using Hopspire.Gameplay;
using Hopspire.Screens;

namespace Hopspire.Data;

/// <summary>The kind, range and default of every preference the game stores, for the store to check values by when it loads.</summary>
public static class PlayerDataSchema
{
    /// <summary>The longest version text kept.</summary>
    public const int VersionMaxLength = 64;

    public static PreferenceSchema Preferences { get; } = BuildPreferences();

    /// <summary>The stage numbers: 1 to the number of stages the stage select offers.</summary>
    public static int StageCount => StageSelectWindow.StageButtons.Length;

    private static PreferenceSchema BuildPreferences()
    {
        var schema = new PreferenceSchema();
        var keys = GameData.KeyTable;
        for (var i = 0; i < keys.Count; i++)
        {
            var id = (GameData.PreferenceId)i;
            var key = keys[i].Key;
            var fallback = GameData.DefaultOf(id);
            _ = id switch
            {
                GameData.PreferenceId.Version => schema.String(key, VersionMaxLength, fallback.AsString),
                GameData.PreferenceId.BgmVolume or GameData.PreferenceId.SeVolume => schema.Float(key, 0f, 1f, fallback.AsFloat),
                GameData.PreferenceId.AvatarIndex => schema.Int(key, 0, GameConstants.AvatarCount - 1, fallback.AsInt),
                GameData.PreferenceId.StageIndex => schema.Int(key, 1, StageCount, fallback.AsInt),
                GameData.PreferenceId.HighScore => schema.Int(key, 0, GameConstants.FloorMax, fallback.AsInt),
                GameData.PreferenceId.Coin => schema.Int(key, 0, GameConstants.CoinMax, fallback.AsInt),
                _ => schema.Int(key, 0, 1, fallback.AsInt),
            };
        }

        // Anything but 1 reads as not personalised, which is also what an unreadable answer falls back to.
        return schema.Int(PreferenceKeys.HouseConsent, 0, 1, 0);
    }
}
