/*
 * Rebuilds a text's mesh from the characters revealed so far. Init or Reset starts a run, OnUpdate
 * requests rebuilds until End is set, and ModifyMesh appends the current character's vertices to
 * Outputs and puts Outputs in place of the mesh. AvatarCount indexes both the characters of the
 * text and the groups of six vertices in the mesh, so the two have to match one to one, tags
 * included.
 */
using System.Collections.Generic;
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>
/// Reveals a text one character at a time: each character fades in over two mesh rebuilds, and rich-text tags are
/// passed over at once. While revealing it asks for a rebuild every frame.
/// </summary>
public sealed class TextRevealEffect : MeshEffect
{
    public const int VertexCount = 6;

    public bool End { get; set; }
    public float Alpha { get; set; }
    public int AvatarCount { get; set; }
    public int DeleteAvatar { get; set; }
    public List<UIVertex> Inputs { get; set; } = new();
    public List<UIVertex> Outputs { get; set; } = new();
    public Text? Text { get; set; }

    public void Init()
    {
        End = false;
        Alpha = 0f;
        AvatarCount = 0;
        Text = GetComponent<Text>();
    }

    public void Reset()
    {
        // Taken before AvatarCount is cleared, because a positive value here makes the next
        // rebuild empty Outputs.
        DeleteAvatar = AvatarCount;
        End = false;
        Alpha = 0f;
        AvatarCount = 0;
    }

    public void Skip() => AvatarCount = (Text ?? GetComponent<Text>())?.Content.Length ?? 0;

    public bool IsEnd() => End;

    protected override void OnUpdate()
    {
        if (!End)
        {
            Refresh();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (End)
        {
            return;
        }

        vh.GetTriangleStream(Inputs);
        if (AvatarCount == 0 && DeleteAvatar > 0)
        {
            for (var i = 0; i < Inputs.Count; i++)
            {
                var v = Inputs[i];
                v.Color = v.Color with { A = 0 };
                Inputs[i] = v;
            }

            Outputs.Clear();
        }

        var first = AvatarCount * VertexCount;
        if (first >= Inputs.Count)
        {
            // Returning before Clear leaves the full mesh in the helper, which is also how Skip
            // shows the whole text.
            End = true;
            return;
        }

        // Alpha runs 0, 128, 255: the cap ends the character on the second rebuild and keeps the
        // byte cast in range.
        Alpha = MathF.Min(Alpha + 128f, 255f);
        for (var i = first; i < first + VertexCount && i < Inputs.Count; i++)
        {
            var v = Inputs[i];
            v.Color = v.Color with { A = (byte)Alpha };
            Outputs.Add(v);
        }

        if (Alpha >= 255f)
        {
            Alpha = 0f;
            AvatarCount++;
            SkipTag();
        }

        vh.Clear();
        vh.AddTriangleStream(Outputs);
    }

    /// <summary>A tag that starts at the next character is revealed at once.</summary>
    private void SkipTag()
    {
        var text = Text?.Content;
        if (text is null || AvatarCount >= text.Length || text[AvatarCount] != '<')
        {
            return;
        }

        var close = text.IndexOf('>', AvatarCount);
        if (close >= 0)
        {
            // In "a<b>c" with AvatarCount 1, close is 3 and the count becomes 4, the index of c.
            AvatarCount += close - AvatarCount + 1;
        }
    }
}
