namespace Countersteer.Engine;

/// <summary>
/// Muffles the sound sources on its object: a second-order low-pass at <see cref="CutoffFrequency"/>. Each
/// source keeps its own filter memory, so two sources on one object do not bleed into each other.
/// </summary>
public sealed class LowPassFilter : Component
{
    public const float MinCutoff = 10f, MaxCutoff = 22000f;

    float _cutoff = 5000f, _resonance = 1f;
    BiquadCoefficients _coefficients;
    float _builtCutoff = -1f, _builtResonance;
    int _builtRate;

    /// <summary>Hz, 10..22000; at the top the filter is as good as open.</summary>
    public float CutoffFrequency
    {
        get => _cutoff;
        set => _cutoff = float.IsNaN(value) ? MaxCutoff : MathEx.Clamp(value, MinCutoff, MaxCutoff);
    }

    /// <summary>The filter's Q, 1..10: 1 is a gentle knee, higher rings at the cut-off.</summary>
    public float Resonance
    {
        get => _resonance;
        set => _resonance = float.IsNaN(value) ? 1f : MathEx.Clamp(value, 1f, 10f);
    }

    /// <summary>Coefficients for the current settings, rebuilt only when a setting or the rate changed.</summary>
    internal ref readonly BiquadCoefficients CoefficientsFor(int sampleRate)
    {
        if (_builtCutoff != _cutoff || _builtResonance != _resonance || _builtRate != sampleRate)
        {
            _coefficients = BiquadCoefficients.LowPass(_cutoff, _resonance, sampleRate);
            _builtCutoff = _cutoff;
            _builtResonance = _resonance;
            _builtRate = sampleRate;
        }
        return ref _coefficients;
    }

    protected override void OnEnable() => Reattach(null);

    // On the way out this filter still counts as enabled, so the sources are told to pass it over.
    protected override void OnDisable() => Reattach(this);
    protected override void OnDestroy() => Reattach(this);

    // Sources pick the first enabled filter on their object; tell them whenever that may have changed.
    void Reattach(LowPassFilter? leaving)
    {
        foreach (var s in Owner.GetComponents<AudioSource>()) s.AttachFilter(leaving);
    }
}
