using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Rendering;
using Stoneleaf.Platform.UI;
using Stoneleaf.Platform.UI.Drawing;

namespace Quenchway.Bench.UI;

/// <summary>
/// The UI's per-frame work (layout refresh and draw-list build) for 200 elements, idle and with one text or one
/// element changing every frame, against the same work for an empty canvas measured in the same run.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private const int Elements = 200;

    private readonly UIDrawList _list = new(256);
    private readonly string[] _texts = new string[60];
    private Engine _engine = null!;
    private UISystem _ui = null!;
    private Label _changing = null!;
    private RectTransform _moving = null!;
    private int _frame;

    [Params(false, true)]
    public bool Populated { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        Screen.For(_engine).SetSize(1080, 1920);
        var root = UIObject.Create("Canvas");
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>();
        _ui = UISystem.For(_engine);
        var holder = UIObject.Create<Image>("Holder", root.Transform);
        holder.RectTransform.Stretch();
        _changing = UIObject.Create<Label>("Counter", holder.Transform);
        _moving = holder.RectTransform;
        if (Populated)
        {
            // Rows of a panel with a gauge and a label: 200 elements in all, with the counter and the holder.
            for (var i = 0; i < (Elements - 2) / 3; i++)
            {
                var panel = UIObject.Create<Image>($"Row{i}", holder.Transform);
                panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f * i), new Vector2(900f, 18f));
                panel.Type = ImageType.Sliced;
                panel.CornerRadius = 6f;
                var gauge = UIObject.Create<Image>("Gauge", panel.Transform);
                gauge.RectTransform.Stretch();
                gauge.Type = ImageType.Filled;
                gauge.FillAmount = (i % 10) / 10f;
                UIObject.Create<Label>("Text", panel.Transform).Text = "Row";
            }
        }

        for (var i = 0; i < _texts.Length; i++)
        {
            _texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        _changing.Text = _texts[0];
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int Idle() => Frame();

    [Benchmark]
    public int OneTextChanges()
    {
        _changing.Text = _texts[++_frame % _texts.Length];
        return Frame();
    }

    [Benchmark]
    public int OneElementMoves()
    {
        // Moving the holder shifts all 200 elements on screen, though no rectangle changes size.
        _moving.AnchoredPosition = new Vector2((++_frame % 7) - 3, 0f);
        return Frame();
    }

    private int Frame()
    {
        _ui.RefreshLayout();
        _ui.BuildDrawList(_list, CanvasRenderMode.ScreenSpace);
        return _list.Count;
    }
}
