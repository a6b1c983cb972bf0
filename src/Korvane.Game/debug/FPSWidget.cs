/*
 * Each update turns the smoothed frame time into a whole rate, stores it in a ring of samples and
 * shows the ring's mean as text. Visibility is a static flag, so it can be switched without a
 * reference to the component, and hiding changes only the canvas alpha.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.DebugUtilities;

/// <summary>
/// A frame-rate counter averaged over the last thirty frames. It keeps measuring while hidden; its texts come from a
/// cache built once, so showing a value allocates nothing.
/// </summary>
public class FPSWidget : Component
{
    public const string BelowZeroText = "< 0";
    public const string AboveCacheFormat = "> {0}";

    private static bool isActive;

    private static FPSWidget? current;

    static FPSWidget() => GameStatics.Register(static () =>
    {
        isActive = false;
        current = null;
    });

    public CanvasGroup? canvasGroup;

    public Text? text;

    [DesignerField]
    private int _cacheNumbersAmount = 300;

    [DesignerField]
    private int _averageFromAmount = 30;

    private readonly Dictionary<int, string> CachedNumberStrings = new();

    private int[] _frameRateSamples = [];

    private int _averageCounter;

    private int _currentAveraged;

    private string _aboveCacheText = "";

    public static bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            // With no live widget the flag is still stored, and OnCreate applies it to the next
            // one.
            if (current is not null && current.IsAlive)
            {
                current.UpdateState();
            }
        }
    }

    public int CurrentAveraged => _currentAveraged;

    protected override void OnCreate()
    {
        current = this;
        UpdateState();
        CachedNumberStrings.Clear();
        // Keys run from 0 to the amount minus one: with 300, the value 299 has its own text and
        // 300 shows "> 300".
        for (var i = 0; i < _cacheNumbersAmount; i++)
        {
            CachedNumberStrings[i] = i.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
        }
        _aboveCacheText = string.Format(global::System.Globalization.CultureInfo.InvariantCulture, AboveCacheFormat, _cacheNumbersAmount);
        // At least one slot, because the length is used as divisor and modulus in OnUpdate.
        _frameRateSamples = new int[Math.Max(1, _averageFromAmount)];
        _averageCounter = 0;
    }

    public void UpdateState()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = isActive ? 1f : 0f;
        }
    }

    protected override void OnUpdate()
    {
        var smooth = Time.SmoothDeltaTime;
        // A zero frame time counts as 0 instead of dividing by zero; 0.016 s gives 62.5, which
        // rounds to the even 62.
        var fps = smooth > 0f ? (int)Math.Round(1f / smooth, MidpointRounding.ToEven) : 0;
        _frameRateSamples[_averageCounter] = fps;
        long sum = 0;
        foreach (var sample in _frameRateSamples)
        {
            sum += sample;
        }
        // Divides by the full length even before the ring has filled, so the reading climbs at
        // first: ten samples of 60 in 30 slots average 20.
        var average = (int)Math.Round((double)sum / _frameRateSamples.Length, MidpointRounding.ToEven);
        _averageCounter = (_averageCounter + 1) % _frameRateSamples.Length;
        _currentAveraged = average;
        if (text is not null)
        {
            text.Value = TextFor(average);
        }
    }

    /// <summary>The text shown for an averaged value.</summary>
    public string TextFor(int average)
    {
        if (average < 0)
        {
            return BelowZeroText;
        }
        return CachedNumberStrings.TryGetValue(average, out var cached) ? cached : _aboveCacheText;
    }
}
