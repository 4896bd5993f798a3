/*
 * Checks how RewardEffectV4 picks a random text and colour. A helper builds the effect with a
 * child Text object, and the test reads each pick back from that Text after calling the two
 * setters. Repeats of the previous pick are counted over many calls and compared with a wide band.
 */
using QX.Engine;
using QX.Game.Tests.UI;
using QX.Game.UI;

namespace QX.Game.Tests.Revive;

public sealed class RewardEffectTests
{
    private static (RewardEffectV4 Effect, Text Text) Effect(ExtendedButtonStage i_Stage, string[] i_Texts, Color[] i_Colors)
    {
        var o = new SceneObject(i_Stage.Scene, "Effect", rectTransform: true);
        var text = new SceneObject(i_Stage.Scene, "Text", o.Transform, rectTransform: true).AddComponent<Text>();
        var effect = o.AddComponent<RewardEffectV4>();
        effect.m_Text = text;
        effect.m_Textes = i_Texts;
        effect.m_Colors = i_Colors;
        return (effect, text);
    }

    [Fact]
    public void TwoEffectsInARowRarelyRepeatTheTextOrColourAndOneEntryAlwaysRepeats()
    {
        using var stage = new ExtendedButtonStage();
        var (effect, text) = Effect(stage, ["Nice!", "Great!"], [Color.White, new Color(1f, 0.8f, 0.2f)]);
        int textRepeats = 0, colorRepeats = 0;
        string lastText = "";
        // Transparent black equals neither configured colour, so the first draw cannot count as a
        // repeat.
        var lastColor = new Color(0f, 0f, 0f, 0f);
        const int k_Calls = 6400;
        for (int i = 0; i < k_Calls; i++)
        {
            effect.SetRandomText();
            effect.SetRandomColor();
            if (text.Content == lastText) textRepeats++;
            if (text.Color == lastColor) colorRepeats++;
            lastText = text.Content;
            lastColor = text.Color;
        }
        // six draws all hitting the last entry: 1 in 64, so about 100 of 6400
        Assert.InRange(textRepeats, 40, 180);
        Assert.InRange(colorRepeats, 40, 180);

        // A one-entry list has nothing different to offer, so the setter must still finish and
        // show that entry.
        var (single, singleText) = Effect(stage, ["Only"], [Color.White]);
        for (int i = 0; i < 3; i++)
        {
            single.SetRandomText();
            Assert.Equal("Only", singleText.Content);
        }
    }
}
