using System.Globalization;
using System.Numerics;
using Corvale.Quenchway.AppManagers;
using Stoneleaf.Core.ManagersCore;
using Stoneleaf.Core.UI;
using Stoneleaf.Platform.Async;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.UI;

namespace Corvale.Quenchway.UI;

/// <summary>The round-end window's coins: after a win it counts the round's coins up, then they fly to the money counter, which ticks as each lands.</summary>
public sealed partial class UIWRoundEnd
{
    public const string CoinsFormat = "+{0}";

    /// <summary>How long the window waits for its panel to slide in before counting.</summary>
    public const float CountUpDelay = 0.5f;

    public const float CountUpSeconds = 0.8f;

    /// <summary>How long one coin takes to reach the counter.</summary>
    public const float FlySeconds = 0.5f;

    /// <summary>The time between two coins leaving.</summary>
    public const float FlyStagger = 0.08f;

    // Authored with the template: the count-up label of the win variant and the coins that fly (hidden until they do).
    internal Label? _winCoinsText;
    internal RectTransform? _coinsOrigin;
    internal List<RectTransform> _flyingCoins = [];

    private int _celebration;

    /// <summary>The coins this window counted up for the round shown.</summary>
    public int ShownCoins { get; private set; }

    /// <summary>Whether coins are being counted or are on their way to the counter.</summary>
    public bool Celebrating { get; private set; }

    /// <summary>Starts counting <paramref name="coins"/> up; the money counter holds them back until they land.</summary>
    private void BeginCoins(int coins)
    {
        var run = ++_celebration;
        ShownCoins = coins;
        SetCoinsText(0);
        foreach (var coin in _flyingCoins)
        {
            coin.SceneObject.SetActive(false);
        }

        if (coins <= 0)
        {
            return;
        }

        var money = UIM.ResolveUIEntity<UIPMoneyIndicator>();
        money?.Hold(coins);
        Celebrate(run, coins, money).Forget();
    }

    /// <summary>Stops the count and lands whatever is still held, so the counter shows the whole balance.</summary>
    private void EndCoins()
    {
        _celebration++;
        Celebrating = false;
        SetCoinsText(ShownCoins);
        foreach (var coin in _flyingCoins)
        {
            coin.SceneObject.SetActive(false);
        }

        UIM.ResolveUIEntity<UIPMoneyIndicator>()?.LandAll();
    }

    private async Task Celebrate(int run, int coins, UIPMoneyIndicator? money)
    {
        Celebrating = true;
        try
        {
            var engine = SceneObject.Engine;
            await engine.Waits.Seconds(CountUpDelay);
            for (var t = 0f; t < CountUpSeconds && run == _celebration; t += engine.Time.DeltaTime)
            {
                SetCoinsText((int)(coins * (t / CountUpSeconds)));
                await engine.Waits.NextFrames(1);
            }

            if (run != _celebration)
            {
                return;
            }

            SetCoinsText(coins);
            await Fly(run, coins, money);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        finally
        {
            if (run == _celebration)
            {
                Celebrating = false;
                money?.LandAll();
            }
        }
    }

    // Each flying coin carries an equal share; the last carries what is left, so they add up to the round's coins.
    private async Task Fly(int run, int coins, UIPMoneyIndicator? money)
    {
        var engine = SceneObject.Engine;
        var count = Math.Min(_flyingCoins.Count, coins);
        var target = money?.CoinTarget;
        if (count == 0 || _coinsOrigin is null || target is null || Transform is not RectTransform root)
        {
            return;
        }

        var from = LocalIn(root, Centre(_coinsOrigin));
        var to = LocalIn(root, Centre(target));
        var landed = 0;
        var elapsed = 0f;
        var total = ((count - 1) * FlyStagger) + FlySeconds;
        while (run == _celebration)
        {
            for (var i = 0; i < count; i++)
            {
                var progress = Math.Clamp((elapsed - (i * FlyStagger)) / FlySeconds, 0f, 1f);
                var coin = _flyingCoins[i];
                coin.SceneObject.SetActive(progress > 0f && progress < 1f);

                // Eased in, with a little lift on the way.
                var eased = progress * progress * (3f - (2f * progress));
                coin.AnchoredPosition = Vector2.Lerp(from, to, eased) + new Vector2(0f, MathF.Sin(progress * MathF.PI) * 120f);
                if (progress >= 1f && i >= landed)
                {
                    var share = (coins * (i + 1) / count) - (coins * i / count);
                    money!.Land(share);
                    landed = i + 1;
                    Managers.Resolve<MSound>()?.PlaySound(Configs.SoundTypes.CoinTick);
                }
            }

            if (landed >= count || elapsed > total + FlySeconds)
            {
                return;
            }

            await engine.Waits.NextFrames(1);
            elapsed += engine.Time.DeltaTime;
        }
    }

    private void SetCoinsText(int coins)
    {
        if (_winCoinsText is not null)
        {
            _winCoinsText.Text = string.Format(CultureInfo.InvariantCulture, CoinsFormat, coins);
        }
    }

    private static Vector3 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    // A world point (screen pixels on a screen canvas) as an anchored position of a child centred in root.
    private static Vector2 LocalIn(RectTransform root, Vector3 world)
    {
        Matrix4x4.Invert(root.LocalToWorldMatrix, out var toLocal);
        var local = Vector3.Transform(world, toLocal);
        var centre = root.Rect.Center;
        return new Vector2(local.X - centre.X, local.Y - centre.Y);
    }
}
