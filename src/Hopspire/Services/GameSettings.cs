using Hopspire.Engine;

namespace Hopspire.Services;

/// <summary>
/// The identifiers and switches that come from settings (appsettings.json, HOPSPIRE_* variables, the command line).
/// The defaults work offline.
/// </summary>
public sealed class GameSettings
{
    public StoreSettings Store { get; set; } = new();

    public AdsSettings Ads { get; set; } = new();

    public ConsentSettings Consent { get; set; } = new();

    public GameServicesSettings GameServices { get; set; } = new();

    public PrivacySettings Privacy { get; set; } = new();

    public SaveDataSettings SaveData { get; set; } = new();
}

public sealed class StoreSettings
{
    public string ShareUrlAndroid { get; set; } = "https://sorabelle.example/hopspire/android";

    public string ShareUrlIos { get; set; } = "https://sorabelle.example/hopspire/ios";

    public string CompanionScheme { get; set; } = "orbitone://";

    public string CompanionPackage { get; set; } = "example.sorabelle.orbitone";

    public string CompanionStoreUrl { get; set; } = "https://sorabelle.example/orbitone";
}

public sealed class AdsSettings
{
    public string AppId { get; set; } = "house-hopspire";

    public string RewardedUnitId { get; set; } = "house-hopspire-reward";

    /// <summary>Makes every advertisement load fail (no fill), to exercise that path.</summary>
    public bool FailLoads { get; set; }

    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>How long the house advertisement must be watched for its reward.</summary>
    public float HouseAdSeconds { get; set; } = 5f;
}

public sealed class ConsentSettings
{
    /// <summary>"not-required" (default) or "required".</summary>
    public string Status { get; set; } = "not-required";

    public bool FailUpdate { get; set; }

    public bool FailForm { get; set; }
}

public sealed class GameServicesSettings
{
    public string LeaderboardId { get; set; } = "hopspire-floors";

    /// <summary>"succeed" (default), "fail" or "cancel".</summary>
    public string SignIn { get; set; } = "succeed";
}

public sealed class PrivacySettings
{
    public string PolicyUrlJa { get; set; } = "https://sorabelle.example/privacy/ja";

    public string PolicyUrlEn { get; set; } = "https://sorabelle.example/privacy/en";
}

public sealed class SaveDataSettings
{
    /// <summary>32 printable ASCII characters; every save file is enciphered with it.</summary>
    public string Key { get; set; } = "hS9pWq2Lr7vT4xZb8nC1mK6dF3gJ0yEa";

    /// <summary>32 printable ASCII characters.</summary>
    public string Iv { get; set; } = "Qe5uR8tY2iO6pA1sD9fG4hJ7kL3zX0cV";

    /// <summary>
    /// Stops the start-up with a clear message when the key or IV is not 32 printable ASCII characters: a wrong key
    /// would make every save unreadable. The values themselves are never echoed.
    /// </summary>
    public void Validate()
    {
        if (Problem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
    }

    /// <summary>Why the key or IV is unusable, or null when both are valid.</summary>
    public string? Problem() => Describe("SaveData:Key", Key) ?? Describe("SaveData:Iv", Iv);

    private static string? Describe(string name, string? value)
    {
        if (value is null || value.Length != 32)
        {
            return $"The setting {name} must be exactly 32 printable ASCII characters; it has {value?.Length ?? 0}.";
        }

        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] < ' ' || value[i] > '~')
            {
                return $"The setting {name} must be exactly 32 printable ASCII characters; character {i + 1} is not.";
            }
        }

        return null;
    }
}
