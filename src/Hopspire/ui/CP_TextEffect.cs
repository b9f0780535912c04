/*
 * Feeds a growing share of the text's own mesh back to the renderer. OnUpdate requests rebuilds
 * until bEnd is set, and ModifyMesh advances the reveal by one step per rebuild, so speed follows
 * the frame rate. Call init first, since SkipTag reads the text it stores.
 */
using System.Collections.Generic;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// Reveals a text one character at a time: each character fades in over two mesh rebuilds, and rich-text tags are
/// passed over at once. While revealing it asks for a rebuild every frame.
/// </summary>
public sealed class CP_TextEffect : MeshEffect
{
    public const int VERTEX_COUNT = 6;

    public bool bEnd;
    public float fAlpha;
    public int nCharaCount;
    /// <summary>
    /// The count reached before the last reset; above zero it makes ModifyMesh drop the old output.
    /// </summary>
    public int nDeleteChara;
    public List<UIVertex> listInput = new();
    public List<UIVertex> listOutput = new();
    public Text? cText;

    public void init()
    {
        bEnd = false;
        fAlpha = 0f;
        nCharaCount = 0;
        cText = GetComponent<Text>();
    }

    public void reset()
    {
        // Must be read before nCharaCount is zeroed below.
        nDeleteChara = nCharaCount;
        bEnd = false;
        fAlpha = 0f;
        nCharaCount = 0;
    }

    /// <summary>
    /// The next rebuild then starts at or past the last quad, so it ends the reveal.
    /// </summary>
    public void skip() => nCharaCount = (cText ?? GetComponent<Text>())?.Content.Length ?? 0;

    public bool isEnd() => bEnd;

    protected override void OnUpdate()
    {
        if (!bEnd)
        {
            Refresh();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        // Returning without touching vh leaves the complete text mesh on screen.
        if (bEnd)
        {
            return;
        }

        vh.GetTriangleStream(listInput);
        if (nCharaCount == 0 && nDeleteChara > 0)
        {
            for (var i = 0; i < listInput.Count; i++)
            {
                var v = listInput[i];
                v.Color = v.Color with { A = 0 };
                listInput[i] = v;
            }

            listOutput.Clear();
        }

        // Six vertices make one character quad, so character 4 starts at vertex 24. An empty text
        // ends here on its first rebuild.
        var first = nCharaCount * VERTEX_COUNT;
        if (first >= listInput.Count)
        {
            bEnd = true;
            return;
        }

        // Alpha goes 0, 128, then 256 capped to 255, hence two rebuilds per character.
        fAlpha = MathF.Min(fAlpha + 128f, 255f);
        for (var i = first; i < first + VERTEX_COUNT && i < listInput.Count; i++)
        {
            var v = listInput[i];
            v.Color = v.Color with { A = (byte)fAlpha };
            listOutput.Add(v);
        }

        if (fAlpha >= 255f)
        {
            fAlpha = 0f;
            nCharaCount++;
            SkipTag();
        }

        vh.Clear();
        vh.AddTriangleStream(listOutput);
    }

    /// <summary>A tag that starts at the next character is revealed at once.</summary>
    private void SkipTag()
    {
        var text = cText?.Content;
        if (text is null || nCharaCount >= text.Length || text[nCharaCount] != '<')
        {
            return;
        }

        var close = text.IndexOf('>', nCharaCount);
        if (close >= 0)
        {
            // For "a<b>c" with the count at 1, close is 3 and the count becomes 4, the index of
            // "c". A tag without ">" is left alone.
            nCharaCount += close - nCharaCount + 1;
        }
    }
}
