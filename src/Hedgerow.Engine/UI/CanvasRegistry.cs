using Hedgerow.Engine.Core;

namespace Hedgerow.Engine.UI;

/// <summary>The canvases of one application, kept in drawing order.</summary>
public sealed class CanvasRegistry
{
    private readonly List<Canvas> _canvases = new();
    private bool _sorted = true;

    public static CanvasRegistry For(Application app) => app.Services.GetOrCreate(() => new CanvasRegistry());

    internal void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _sorted = false;
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>Every canvas, back to front (sorting order, then creation). Includes inactive ones.</summary>
    public IReadOnlyList<Canvas> InDrawOrder
    {
        get
        {
            if (!_sorted || !IsSorted()) Sort();
            return _canvases;
        }
    }

    private bool IsSorted()
    {
        for (int i = 1; i < _canvases.Count; i++)
            if (Compare(_canvases[i - 1], _canvases[i]) > 0) return false;
        return true;
    }

    private void Sort()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        _sorted = true;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int s = a.SortingOrder.CompareTo(b.SortingOrder);
        return s != 0 ? s : a.CreationIndex.CompareTo(b.CreationIndex);
    }
}
