namespace Hopspire.Content.Sound.Synth;

/// <summary>The timbres shared by the music and the effects, so everything sounds made by one hand.</summary>
internal static class Instruments
{
    /// <summary>A thumb piano: a round fundamental with the short, bright bending mode of a metal tine.</summary>
    public static readonly Partial[] Kalimba =
    [
        new(1f, 1f, 0.55f),
        new(2f, 0.1f, 0.2f),
        new(5.93f, 0.26f, 0.045f),
        new(11.7f, 0.06f, 0.014f),
    ];

    /// <summary>A wooden bar tuned with its overtones near four and ten times the fundamental.</summary>
    public static readonly Partial[] Marimba =
    [
        new(1f, 1f, 0.32f),
        new(3.98f, 0.3f, 0.06f),
        new(9.2f, 0.06f, 0.018f),
    ];

    /// <summary>A small glockenspiel: the inharmonic overtones of a free metal bar.</summary>
    public static readonly Partial[] Bell =
    [
        new(1f, 1f, 0.7f),
        new(2.76f, 0.32f, 0.22f),
        new(5.4f, 0.14f, 0.08f),
        new(8.93f, 0.05f, 0.04f),
    ];

    /// <summary>A mellow chiptune lead: a narrowish pulse softened with triangle, with a delayed vibrato.</summary>
    public static readonly ChipVoice Lead = new(0.35f, 0.3f, new Adsr(0.008f, 0.15f, 0.7f, 0.08f), 2600f, 0.16f, 5.5f, 0.15f);

    /// <summary>A chiptune bass: mostly triangle, with a little pulse so it carries on small speakers.</summary>
    public static readonly ChipVoice Bass = new(0.5f, 0.82f, new Adsr(0.004f, 0.18f, 0.6f, 0.035f), 1500f);

    /// <summary>A soft triangle pad that swells in.</summary>
    public static readonly ChipVoice Pad = new(0.5f, 1f, new Adsr(0.12f, 0.6f, 0.75f, 0.25f), 1800f, 0.05f, 4.5f, 0.3f);

    /// <summary>A bright square for fanfares and blips.</summary>
    public static readonly ChipVoice Square = new(0.5f, 0.15f, new Adsr(0.004f, 0.12f, 0.65f, 0.05f), 3800f, 0.2f, 6f, 0.1f);

    /// <summary>A thin pulse for quick blips.</summary>
    public static readonly ChipVoice Blip = new(0.25f, 0.2f, new Adsr(0.003f, 0.06f, 0.5f, 0.04f), 4200f);
}
