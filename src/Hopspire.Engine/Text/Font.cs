namespace Hopspire.Engine.Fonts;

/// <summary>A glyph chosen for a character: the face that has it (the first of the fallback chain), and its metrics.</summary>
public readonly record struct ResolvedGlyph(FontFace Face, GlyphMetrics Metrics, bool SyntheticBold);

/// <summary>
/// A font as texts use it: a chain of faces tried in order for every character (so Japanese in an English text still
/// shows), with bold faces where there are files for them and a synthetic embolden where there are not.
/// </summary>
public sealed class Font : Asset
{
    private readonly FontFace[] _faces;
    private readonly FontFace?[] _boldFaces;

    internal Font(string name, GlyphAtlas atlas, FontFace[] faces, FontFace?[] boldFaces) : base(name)
    {
        if (faces.Length == 0 || boldFaces.Length != faces.Length)
        {
            throw new ArgumentException("A font needs at least one face and one bold entry per face.", nameof(faces));
        }

        Atlas = atlas;
        this._faces = faces;
        this._boldFaces = boldFaces;
    }

    public GlyphAtlas Atlas { get; }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The face whose vertical metrics set the line height.</summary>
    public FontFace Primary => _faces[0];

    /// <summary>True when no face has outlines: texts are laid out but draw nothing.</summary>
    public bool IsMetricsOnly => _faces[0].IsMetricsOnly;

    /// <summary>Extra advance of a synthetic bold, in em.</summary>
    public const float SyntheticBoldAdvance = 0.04f;

    public ResolvedGlyph Resolve(int codepoint, bool bold)
    {
        for (var i = 0; i < _faces.Length; i++)
        {
            if (bold && _boldFaces[i] is { } b && b.HasGlyph(codepoint))
            {
                return new ResolvedGlyph(b, b.GetGlyph(codepoint), false);
            }

            var face = _faces[i];
            if (face.HasGlyph(codepoint))
            {
                var m = face.GetGlyph(codepoint);
                return bold ? new ResolvedGlyph(face, m with { Advance = m.Advance + SyntheticBoldAdvance }, true) : new ResolvedGlyph(face, m, false);
            }
        }

        // No face has it: the primary face's missing-glyph box.
        var primary = _faces[0];
        return new ResolvedGlyph(primary, primary.GetGlyph(codepoint), bold);
    }
}
