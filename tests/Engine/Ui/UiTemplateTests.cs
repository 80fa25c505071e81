/*
 * Writes a screen row as a JSON template, instantiates it under a canvas, and checks its layout,
 * its colour and that its button answers a tap.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Ui;
using Tests.Support;
using Xunit;

namespace Tests.Ui;

[Collection("Engine")]
public class UiTemplateTests
{
    [Fact]
    public void AScreenRowWrittenAsATemplateLaysOutAndAnswers()
    {
        using var t = new TestHost();
        using var data = new TempFolder();
        File.WriteAllText(data.File("dataroot.json"), "{}");
        Directory.CreateDirectory(data.File("UIPrefab"));
        File.WriteAllText(data.File("UIPrefab/Row.json"), """
            {"name": "Row",
             "components": [{"type": "RectTransform", "SizeDelta": [300, 80]},
                            {"type": "Image", "Color": "#336699"},
                            {"type": "Button", "TargetGraphic": ""}],
             "children": [{"name": "Label",
                           "components": [{"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-20, 0]},
                                          {"type": "Text", "Value": "胜率 50%", "FontSize": 30, "Alignment": "MiddleCenter"}]}]}
            """);
        DataRoot.Set(data.Path);
        // Both the data root and the template cache are static, so the finally block resets them
        // even after a failed assertion; it also runs before the temporary folder is disposed.
        try
        {
            Screen.SetVirtualSize(1080, 1920);
            var canvas = UiBuild.Canvas("Canvas");
            var row = Templates.Instantiate("UIPrefab/Row", canvas.Transform)!;
            t.RunFrames(1);
            var label = UiPaths.Find<Text>("Canvas/Row(Clone)/Label")!;
            // The label stretches over the 300 wide row and its size delta of -20 takes that much
            // off: 280.
            Assert.Equal(280, label.Rect.Width, 3);
            Assert.Equal(80, label.Rect.Height, 3);
            Assert.Equal(Color.FromBytes(0x33, 0x66, 0x99), row.GetComponent<Image>()!.Color);
            int clicks = 0;
            row.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
            // The row sits at the centre of the 1080x1920 screen with the label on top of it, so
            // the tap must reach the button of the label's parent.
            UiKit.Tap(t, new Vector2(540, 960));
            Assert.Equal(1, clicks);
        }
        finally { DataRoot.Set(null); Templates.ClearCache(); }
    }
}
