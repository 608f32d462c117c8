using Vellowick.Engine;

/// <summary>
/// The symbol that tells a tint without its colour, so a button can be matched to its targets by shape alone: one
/// child per <see cref="TileTint"/> value, of which the tinted part shows one.
/// </summary>
public sealed class TintSymbol : Component
{
    /// <summary>The symbols, indexed by the tint.</summary>
    public List<SceneObject> symbols = [];

    /// <summary>The tint shown, or none.</summary>
    public TileTint? Shown { get; private set; }

    public void Show(TileTint tint)
    {
        Shown = tint;
        for (var i = 0; i < symbols.Count; i++)
        {
            if (symbols[i].IsAlive())
                symbols[i].SetActive(i == (int)tint);
        }
    }

    public void Hide()
    {
        Shown = null;
        foreach (var symbol in symbols)
        {
            if (symbol.IsAlive())
                symbol.SetActive(false);
        }
    }
}

/// <summary>Marks a part of a tinted object that keeps its own colour when the object takes a tint (a trim, a band).</summary>
public sealed class KeepsColour : Component
{
}
