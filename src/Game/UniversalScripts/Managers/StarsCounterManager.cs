using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The star total of the end screen on three rolling digit strips, counted up one star at a time.</summary>
public class StarsCounterManager : Component
{
    public RectTransform? firstDigit;
    public RectTransform? secondDigit;
    public RectTransform? thirdDigit;
    public int starsCount;

    protected override void Start()
    {
        starsCount = PlayerPrefs.GetInt("startStarsCount", 0);
        var (h, t, u) = Digits(starsCount);
        StartCoroutine(SetDigitTo(thirdDigit, u));
        StartCoroutine(SetDigitTo(secondDigit, t));
        StartCoroutine(SetDigitTo(firstDigit, h));
    }

    /// <summary>Counts one star up; the next end screen starts from the stored total.</summary>
    public void AddNewStars()
    {
        starsCount++;
        var (h, t, u) = Digits(starsCount);
        StartCoroutine(SetDigitTo(thirdDigit, u));
        if (starsCount >= 1000 || starsCount >= 10) StartCoroutine(SetDigitTo(secondDigit, t));
        if (starsCount >= 1000 || starsCount >= 100) StartCoroutine(SetDigitTo(firstDigit, h));
        PlayerPrefs.SetInt("startStarsCount", PlayerPrefs.GetInt("starsCount", 0));
    }

    /// <summary>Puts a strip on a digit at once, then waits one frame.</summary>
    public IEnumerator SetDigitTo(RectTransform? strip, int digit)
    {
        if (strip is not null)
            strip.anchoredPosition = new Vector2(strip.anchoredPosition.X, StripPosition(strip.rect.height, digit));
        yield return null;
    }

    /// <summary>Hundreds, tens and units shown for a total; 999 from 1000 on.</summary>
    public static (int hundreds, int tens, int units) Digits(int total)
    {
        if (total >= 1000) return (9, 9, 9);
        total = Math.Max(0, total);
        return (total / 100 % 10, total / 10 % 10, total % 10);
    }

    /// <summary>The anchored height of a 13-cell strip of height h that shows digit d.</summary>
    public static float StripPosition(float h, int d) => h / 13f * (d + 1) + h / 26f;
}
