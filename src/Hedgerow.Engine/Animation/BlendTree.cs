using System.Numerics;

namespace Hedgerow.Engine.Animation;

public enum BlendTreeType
{
    /// <summary>Children placed on a line by one parameter; the two neighbours of the value share the weight.</summary>
    Simple1D,
    /// <summary>Children placed in a plane by two parameters, weighted by gradient bands (any layout of points).</summary>
    FreeformCartesian2D,
}

/// <summary>
/// A motion that mixes clips by parameter values (walk directions by "InputX"/"InputY"). All children share one
/// normalised time, so feet stay in step; the tree's length is the weighted mean of its children's lengths.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<AnimationClip> _clips = new();
    private readonly List<Vector2> _positions = new();

    public BlendTree(string name, BlendTreeType type, string parameterX, string? parameterY = null) : base(name)
    {
        if (type == BlendTreeType.FreeformCartesian2D && parameterY == null)
            throw new ArgumentException("A two-dimensional blend needs a second parameter.", nameof(parameterY));
        Type = type;
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public BlendTreeType Type { get; }
    public string ParameterX { get; }
    public string? ParameterY { get; }
    public IReadOnlyList<AnimationClip> Children => _clips;
    public IReadOnlyList<Vector2> Positions => _positions;

    /// <summary>Adds a clip at a threshold (one-dimensional trees).</summary>
    public BlendTree Add(AnimationClip clip, float threshold) => Add(clip, new Vector2(threshold, 0f));

    /// <summary>Adds a clip at a point of the parameter plane.</summary>
    public BlendTree Add(AnimationClip clip, Vector2 position)
    {
        int i = _clips.Count;
        if (Type == BlendTreeType.Simple1D)
            while (i > 0 && _positions[i - 1].X > position.X) i--;
        _clips.Insert(i, clip);
        _positions.Insert(i, position);
        return this;
    }

    /// <summary>Length at the weights last computed; with no weights the mean of the children.</summary>
    public override float Length
    {
        get
        {
            if (_clips.Count == 0) return 0f;
            float sum = 0f;
            foreach (var c in _clips) sum += c.Length;
            return sum / _clips.Count;
        }
    }

    public override bool IsLooping => _clips.Count > 0 && _clips[0].IsLooping;

    /// <summary>Fills one weight per child (summing to 1) for the parameter values.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        int n = _clips.Count;
        weights = weights[..n];
        weights.Clear();
        if (n == 0) return;
        if (n == 1)
        {
            weights[0] = 1f;
            return;
        }
        if (Type == BlendTreeType.Simple1D) Weights1D(x, weights);
        else WeightsGradientBand(new Vector2(x, y), weights);
    }

    /// <summary>Length of the blend at the given child weights.</summary>
    public float WeightedLength(ReadOnlySpan<float> weights)
    {
        float sum = 0f;
        for (int i = 0; i < _clips.Count; i++) sum += weights[i] * _clips[i].Length;
        return sum;
    }

    private void Weights1D(float x, Span<float> w)
    {
        int n = _positions.Count;
        if (x <= _positions[0].X) { w[0] = 1f; return; }
        if (x >= _positions[n - 1].X) { w[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = _positions[i].X, b = _positions[i + 1].X;
            if (x < a || x > b) continue;
            float t = b > a ? (x - a) / (b - a) : 0f;
            w[i] = 1f - t;
            w[i + 1] = t;
            return;
        }
    }

    private void WeightsGradientBand(Vector2 p, Span<float> w)
    {
        int n = _positions.Count;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 pi = _positions[i];
            float h = 1f;
            for (int j = 0; j < n && h > 0f; j++)
            {
                if (j == i) continue;
                Vector2 d = _positions[j] - pi;
                float len2 = d.LengthSquared();
                if (len2 <= 0f) continue;
                float v = 1f - Vector2.Dot(p - pi, d) / len2;
                if (v < h) h = v;
            }
            h = MathF.Max(0f, h);
            w[i] = h;
            total += h;
        }
        if (total > 0f)
            for (int i = 0; i < n; i++) w[i] /= total;
        else w[0] = 1f;
    }
}
