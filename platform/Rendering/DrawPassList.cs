namespace Stoneleaf.Platform.Rendering;

/// <summary>Draw passes kept sorted by order (stable for equal orders); shared by the backends.</summary>
public sealed class DrawPassList
{
    private readonly List<IDrawPass> _passes = [];

    public IReadOnlyList<IDrawPass> Passes => _passes;

    public int Count => _passes.Count;

    public IDrawPass this[int index] => _passes[index];

    public void Add(IDrawPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        var i = _passes.Count;
        while (i > 0 && _passes[i - 1].Order > pass.Order)
        {
            i--;
        }

        _passes.Insert(i, pass);
    }

    public bool Remove(IDrawPass pass) => _passes.Remove(pass);
}
