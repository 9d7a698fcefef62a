using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.UI;
using Stoneleaf.Platform.Rendering;

namespace Corvale.Quenchway.Tests.Round;

public sealed class HudBandTests
{
    /// <summary>
    /// Through a whole scripted round, no world label (a gate's percentage far ahead, a finish pad, the finish sign) is
    /// drawn reaching into the top band the HUD's pills and progress bar cover: there it would peek out beside a pill.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void NoWorldLabel_IsDrawnInTheHudBand_ThroughARound(int level)
    {
        using var game = new GameScope(setup: new GameSetup { StartLevel = level, Autoplay = "best" });
        var mgame = game.Manager<MGame>();
        var render = RenderWorld.For(game.Engine);
        var seen = 0;
        for (var frame = 0; frame < 4000 && !(seen > 0 && mgame.State.Value != MGame.RoundState.Playing); frame++)
        {
            game.Frames(1);
            if (mgame.State.Value != MGame.RoundState.Playing || render.MainCamera is not { } camera)
            {
                continue;
            }

            var eye = camera.Transform.Position;
            foreach (var label in render.Labels)
            {
                var position = label.Transform.Position;
                if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || LabelLayout.Fade(camera, label, position, eye) <= 0f)
                {
                    continue;
                }

                var halfHeight = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y) * 0.5f;
                var top = camera.WorldToViewportPoint(position + (camera.Transform.Up * halfHeight));
                if (top.Z > camera.NearClipPlane && top.X is > 0f and < 1f)
                {
                    seen++;
                    Assert.True(top.Y <= 1f - HudTemplates.TopBand, $"frame {frame}: '{label.Text}' ({label.SceneObject.Name}) reaches {top.Y:0.000} of the view's height, into the HUD's band");
                }
            }
        }

        Assert.True(seen > 0, "no world label was drawn in the round");
    }
}
