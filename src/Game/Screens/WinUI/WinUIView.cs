using System.Collections;
using System.Globalization;
using System.Numerics;
using Project.Game.Runner;
using Project.Game.Stage;
using Project.Screens.Title;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.Sound;

namespace Project.Screens.WinUI;

/// <summary>
/// The win screen: a continue button that shows after a short pause and leads through the title into the next
/// stage, and the photo post of the won stage with the character, a flash and a burst of likes.
/// </summary>
public sealed class WinUIView : AbstractView
{
    public const string TemplatePath = "Prefabs/Screens/WinUI/WinUIView";
    public const int SortingGroup = 5;
    /// <summary>Seconds after <see cref="SetContext"/> until the continue button shows.</summary>
    public const float ContinueDelay = 0.3f;

    [Serialized] public Button? contBtn;
    [Serialized] public Button? captureBtn;
    [Serialized] public SceneObject? instagramFrame;
    [Serialized] public Image? heartImg;
    [Serialized] public Text? nameText;
    [Serialized] public Image? avatarImg;
    [Serialized] public Image? beforeImage;
    [Serialized] public RawImage? instagramImg;
    [Serialized] public Image? flash;
    [Serialized] public Text? heartCount;
    public RunnerStats? stats;

    public static WinUIView Create() => ScreenLoader.Load<WinUIView>(TemplatePath, SortingGroup);

    protected override void Awake()
    {
        var capture = Require(captureBtn, nameof(captureBtn));
        var cont = Require(contBtn, nameof(contBtn));
        capture.SceneObject.SetActive(false);
        instagramFrame?.SetActive(false);
        capture.OnClick.RemoveAllListeners();
        capture.OnClick.AddListener(TakePicture);
        cont.SceneObject.SetActive(false);
        cont.OnClick.RemoveAllListeners();
        cont.OnClick.AddListener(Continue);
    }

    private Button Require(Button? button, string field) => button ?? throw new InvalidOperationException(
        $"The win screen template has no {field}; give {TemplatePath} a Button and set it on its WinUIView.");

    public void SetContext(WinUIContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        stats = context.stats;
        StartCoroutine(StatRoutine());
    }

    private IEnumerator StatRoutine()
    {
        yield return new WaitForSeconds(ContinueDelay);
        contBtn!.SceneObject.SetActive(true);
    }

    /// <summary>Hides the continue button and makes it call only <paramref name="callback"/> (nothing when null).</summary>
    public void SetContinueAction(Action? callback)
    {
        var cont = contBtn!;
        cont.SceneObject.SetActive(false);
        cont.OnClick.RemoveAllListeners();
        cont.OnClick.AddListener(() => callback?.Invoke());
    }

    // the title builds the next (already saved) stage; this screen takes the finished one with it
    private void Continue()
    {
        // the finished stage's camera draws no more: in this frame the next stage's school stands before it
        if (Alive(CameraView.Instance)) CameraView.Instance.SceneObject.SetActive(false);
        TitleScreenFactory.Instantiate();
        // gone at once: the title opens in this frame and must not show under the post as it goes
        SceneObject.SetActive(false);
        Dispose();
    }

    /// <summary>Snaps the stage with the camera rig's picture camera; the post shows once the picture is there.</summary>
    public void TakePicture()
    {
        SoundManager.StopAllSounds();
        SoundManager.PlayLocalSound(SoundNames.Snap);
        captureBtn!.SceneObject.SetActive(false);
        var rig = CameraView.Instance;
        if (!Alive(rig))
        {
            Debug.LogWarning("No camera rig to take the win picture with; the post is left out.");
            return;
        }
        rig.Capture(InstagramScene);
    }

    public void InstagramScene(Texture2D picture)
    {
        StartCoroutine(Hearts(picture));
        if (stats is null || !Alive(stats)) return;
        var character = stats.GetComponent<Character>();
        if (character is null) return;
        if (beforeImage is not null) beforeImage.Sprite = character.beforePic;
        if (avatarImg is not null) avatarImg.Sprite = character.avatar;
        if (nameText is not null) nameText.Value = character.characterName;
    }

    private IEnumerator Hearts(Texture2D picture)
    {
        int likes = 0;
        ShowLikes(likes);
        if (flash is not null)
        {
            flash.SceneObject.SetActive(true);
            flash.Color = Rgba.White;
            flash.FadeTo(0f, 1f);
        }
        instagramFrame?.SetActive(true);
        contBtn?.SceneObject.SetActive(true);
        if (instagramImg is not null) instagramImg.Texture = picture;
        yield return null;

        int increment = 1;
        int target = GlobalRandom.Range(0, 100);
        while (likes < target)
        {
            likes += increment;
            increment++;
            if (heartImg is not null) FlyHeart(heartImg);
            if (likes > target) likes = target;
            ShowLikes(likes);
            yield return null;
        }
    }

    private static void FlyHeart(Image heart)
    {
        var clone = Instantiate(heart, heart.Transform.Parent);
        var node = clone.SceneObject;
        clone.FadeTo(0f, 1f).OnComplete(() => Destroy(node));
        int a = GlobalRandom.Range(30, 100);
        int b = GlobalRandom.Range(30, 100);
        var t = clone.Transform;
        // up and to the left, away from the count beside the heart
        t.MoveTo(t.Position + new Vector3(-a, b, 0f), 1f);
    }

    private void ShowLikes(int likes)
    {
        if (heartCount is not null) heartCount.Value = likes.ToString(CultureInfo.InvariantCulture);
    }

    public void CreateHeart(Image image) { }

    public void EnQueue(Image image) { }
}
