using System.Globalization;
using Glowlane.Engine.Tweening;
using Glowlane.Engine.UI;

/// <summary>
/// The end-of-level screen: reveals the score, the collected share, the stars and a verdict one after another;
/// a tap skips the wait in progress and a final tap closes it, which completes <see cref="Show"/>.
/// </summary>
public class FinishScreen : Behaviour
{
    public Text? scoreText;
    public Text? finalText;
    public Text? percentCollected;
    /// <summary>One star; kept inactive and copied under <see cref="starsPivot"/> per earned star.</summary>
    public GameObject? starTemplate;
    public Transform? starsPivot;
    public float starsPivotXShift = 2f;
    /// <summary>Full-screen button that receives the taps.</summary>
    public Button? screenButton;
    public bool screenPressed;

    protected override void Awake()
    {
        Color hidden = scoreText!.color.WithAlpha(0f);
        scoreText.color = hidden;
        if (finalText) finalText!.color = hidden;
        if (percentCollected) percentCollected!.color = hidden;
        starTemplate.SetActiveSafe(false);
    }

    /// <summary>Reveals <paramref name="result"/>; completes once the player has tapped the screen closed.</summary>
    public async Task Show(LevelResult result)
    {
        scoreText!.text = result.scoreCount.ToString(CultureInfo.InvariantCulture);
        IEventStream taps = screenButton.ClickStream();

        await EventStream.Merge(EventStream.Delay(0.5f), taps).WaitForNextEvent();
        await OrTap(Boink(scoreText), taps);

        percentCollected!.text = CollectedText(result);
        await OrTap(Boink(percentCollected), taps);

        for (int i = 0; i < result.starCount; i++)
        {
            GameObject star = Instantiate(starTemplate!, starsPivot, false);
            star.SetActive(true);
            star.transform.localPosition = new Vector3(starsPivotXShift * (i - result.starCount * 0.5f + 0.5f), 0f, 0f);
            star.transform.localScale = Vector3.zero;
            star.transform.DOScale(1f, 1f).SetEase(Ease.OutElastic, 0.2f);
            await Frame.Delay(0.3f);
        }

        finalText!.text = TextByStarCount(result.starCount, result.perfectRun);
        await OrTap(Boink(finalText), taps);

        await taps.WaitForNextEvent();
    }

    /// <summary>Fades the label in and punches its scale; completes half a second later.</summary>
    public async Task Boink(Text label)
    {
        label.DOFade(1f, 0.5f);
        label.rectTransform.Boink(0.3f, 0.3f);
        await Frame.Delay(0.5f);
    }

    /// <summary>The closing line for a star count; a perfect run always reads "Perfect!!!".</summary>
    public static string TextByStarCount(int count, bool perfect)
    {
        if (perfect) return "Perfect!!!";
        return count switch
        {
            0 => "Try Again",
            1 => "Not Bad",
            2 => "Good Job",
            3 => "Awesome!",
            _ => "error",
        };
    }

    /// <summary>"100 %" for a perfect run, else the collected share as a percentage in the current number format; then " Collected".</summary>
    public static string CollectedText(LevelResult result)
    {
        string share = result.perfectRun
            ? "100 %"
            : string.Format(CultureInfo.CurrentCulture, "{0:P1}", (float)result.cubesCollected / result.totalCubes);
        return share + " Collected";
    }

    static Task<bool> OrTap(Task step, IEventStream taps) =>
        EventStream.Merge(EventStream.FromTask(step), taps).WaitForNextEvent();
}
