using System.Diagnostics;
using System.Globalization;
using Corvale.Quenchway.AppManagers;
using Corvale.Quenchway.Autoplay;
using Corvale.Quenchway.UI;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI.Manager;
using Stoneleaf.Platform.Core;
using Xunit.Abstractions;
using AppCoreBehaviour = Corvale.Quenchway.AppCore.AppCore;

namespace Corvale.Quenchway.Tests.App;

/// <summary>Real clicks sent to the real window through the display (needs a display and xdotool; skips itself without).</summary>
[Collection(WindowTest.Collection)]
public sealed class QuickClickWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void APressAndReleaseBetweenTwoFrames_StillPressesPlay()
    {
        WindowTest.RequireDisplay();
        if (!WindowTest.CanSendRealInput(output.WriteLine))
        {
            return;
        }

        var (code, clicker, _) = RealWindowGame.Run(engine => new Clicker(engine), 900);

        Assert.Equal(0, code);
        Assert.True(clicker.Clicked, "the menu never settled, so nothing was clicked");
        Assert.True(clicker.Started, $"the quick click at frame {clicker.ClickFrame} did not press play");
    }

    /// <summary>Once the menu has settled, sends press and release at the play button in one go, then watches for the round.</summary>
    private sealed class Clicker(Engine engine) : IFramePhaseHandler
    {
        private double _readyAt = -1;

        public bool Clicked { get; private set; }

        public bool Started { get; private set; }

        public long ClickFrame { get; private set; }

        public void RunPhase(FramePhase phase)
        {
            if (Started)
            {
                engine.Quit();
                return;
            }

            if (Clicked)
            {
                Started = Managers.Resolve<MGame>()?.State.Value is not MGame.RoundState.InMenu;
                return;
            }

            if (!AppCoreBehaviour.AppInitialized.Value || Managers.Resolve<UIManager>()?.CurrentWindow.Value is not UIWMain menu)
            {
                return;
            }

            if (_readyAt < 0)
            {
                _readyAt = engine.Time.Time;
            }

            if (engine.Time.Time - _readyAt < 1.5)
            {
                return;
            }

            // Frame pixels are from the bottom left; the window has no border and is not pillarboxed at its default size.
            var centre = MenuAutoplay.FindRect(menu, MainMenuTemplates.PlayButtonName).GetScreenCenter();
            var window = Raylib_cs.Raylib.GetWindowPosition();
            var x = (int)(window.X + centre.X);
            var y = (int)(window.Y + Raylib_cs.Raylib.GetScreenHeight() - centre.Y);
            using (var xdotool = Process.Start(new ProcessStartInfo("xdotool", ["mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "mouseup", "1"]) { UseShellExecute = false })!)
            {
                xdotool.WaitForExit();
            }

            Clicked = true;
            ClickFrame = engine.Time.FrameCount;
        }
    }
}
