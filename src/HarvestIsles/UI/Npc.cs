using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;
using HarvestIsles.World;

namespace HarvestIsles.UI;

/// <summary>
/// The guide: at a few milestones a speech frame slides in over a dimmed screen and the joystick rests
/// until the player taps the line away. The lines in <see cref="npcDialogueList"/> are said once in the
/// game's life (which were said is stored); a line not in the list is said whenever it is asked for.
/// Other systems ask with <see cref="SetDialogue"/>.
/// </summary>
[StartOrder(2)]
public class Npc : Singleton<Npc>
{
    public const float BgAlpha = 0.35f;

    // Indexed by the value of DialogueType.
    private static readonly string[] Terms =
    {
        "npc_first", "npc_ax", "npc_sword", "npc_bow", "npc_clearLevel", "npc_newIsland", "npc_pet", "npc_conversion", "npc_shop",
    };

    /// <summary>The designer's one-shot lines until a stored list exists; then the stored one.</summary>
    public List<NpcDialogueInfo> npcDialogueList = new();

    /// <summary>The overlay: a canvas component and the dimmer "Bg".</summary>
    public SceneObject? canvas;

    /// <summary>The sliding part; rests below the screen and rises to local y 0.</summary>
    public SceneObject? content;

    /// <summary>The speech frame, placed and sized per line.</summary>
    public RectTransform? frameSize;

    public SceneObject? frame;
    public Text? contentText;
    public RectTransform? arrow;
    public Sequence? showAnim;

    /// <summary>True from a line's request until it is tapped away.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The line shown last.</summary>
    public DialogueType Current { get; private set; }

    public static string TermOf(DialogueType type) => (int)type >= 0 && (int)type < Terms.Length ? Terms[(int)type] : "";

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        frame = content?.Transform.Find("Frame")?.SceneObject;
        contentText = frame?.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        arrow = frame?.Transform.Find("Arrow") as RectTransform;
        frameSize ??= frame?.Transform as RectTransform;
    }

    protected override void OnStart()
    {
        arrow?.TweenAnchorPosY(60f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        content?.Transform.Find("Close")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(CloseDialogue);
        LoadData();
        if (LocalData.firstGame == 0) SetDialogue(DialogueType.First);
    }

    /// <summary>Says the line for <paramref name="type"/>, unless it is a one-shot line said before.</summary>
    public void SetDialogue(DialogueType type)
    {
        for (int i = 0; i < npcDialogueList.Count; i++)
        {
            NpcDialogueInfo info = npcDialogueList[i];
            if (info.dialogueType != type) continue;
            if (info.isDone) return;
            info.isDone = true;
            SaveData();
            break;
        }
        Vector2 position = new(0f, 300f);
        float height = 450f;
        if (type == DialogueType.First)
        {
            LocalData.SetGameGuide(1);
            position = new Vector2(0f, 400f);
            height = 600f;
        }
        if (frameSize != null)
        {
            frameSize.AnchoredPosition = position;
            frameSize.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
        }
        GameManager.Instance?.StopPlayerTouch();
        Current = type;
        IsShowing = true;
        if (contentText != null)
        {
            // Bound to the term, so a change of language rewrites a line on screen.
            if (contentText.GetComponent<LocalizedText>() is { } bound) bound.Term = TermOf(type);
            else contentText.Value = TermOf(type) is { Length: > 0 } term ? Localizer.Translate(term) : "";
        }
        OpenDialogue();
    }

    public void OpenDialogue()
    {
        showAnim ??= BuildShowAnim();
        showAnim.PlayForward();
    }

    /// <summary>The tap that sends the line away.</summary>
    public void CloseDialogue()
    {
        if (!IsShowing) return;
        IsShowing = false;
        AudioManager.Instance?.GetCheckSound();
        showAnim?.PlayBackwards();
    }

    private Sequence BuildShowAnim()
    {
        Sequence s = Tween.Sequence();
        Canvas? overlay = canvas?.GetComponent<Canvas>();
        if (canvas?.Transform.Find("Bg")?.SceneObject.GetComponent<Image>() is { } bg) s.Insert(0f, bg.TweenFade(BgAlpha, 0.4f));
        if (content != null) s.Insert(0f, content.Transform.TweenLocalMoveY(0f, 0.4f).SetEase(Ease.OutBack));
        s.SetDelay(0.1f).SetAutoKill(false).Pause().SetUpdate(true);
        s.OnPlay(() =>
        {
            if (overlay != null) overlay.Enabled = true;
        });
        s.OnRewind(() =>
        {
            if (overlay != null) overlay.Enabled = false;
            // A new player's first line leads to the day's reward.
            if (LocalData.firstGame == 1) SignInManager.Instance?.DailyReward();
            GameManager.Instance?.StartPlayerTouch();
        });
        return s;
    }

    /// <summary>A stored list replaces the designer's whole; a damaged one is logged and mended from the designer's.</summary>
    public void LoadData()
    {
        RecordSerializer.Expect(typeof(Serialization<NpcDialogueInfo>));
        if (!GameState.Store.HasKey(Data.NpcGuide)) return;
        var stored = new Serialization<NpcDialogueInfo>();
        if (!RecordSerializer.FromJsonOverwrite(GameState.Store.GetString(Data.NpcGuide, ""), stored, Data.NpcGuide) || stored.target == null)
        {
            return;
        }
        var kept = new List<NpcDialogueInfo>(stored.target.Count);
        bool damaged = false;
        foreach (NpcDialogueInfo? info in stored.target)
        {
            if (info != null && Enum.IsDefined(info.dialogueType))
            {
                kept.Add(info);
                continue;
            }
            damaged = true;
            Log.Warn($"The stored guide record \"{Data.NpcGuide}\" holds an entry that is not a guide line ({info?.dialogueType.ToString() ?? "null"}); it is dropped.");
        }
        if (damaged)
        {
            // Lines the dropped entries stood for are said once more rather than on every request.
            foreach (NpcDialogueInfo designer in npcDialogueList)
            {
                if (!Contains(kept, designer.dialogueType)) kept.Add(designer);
            }
        }
        npcDialogueList = kept;
    }

    private static bool Contains(List<NpcDialogueInfo> list, DialogueType type)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].dialogueType == type) return true;
        }
        return false;
    }

    public void SaveData() => RecordSerializer.Store(GameState.Store, Data.NpcGuide, new Serialization<NpcDialogueInfo>(npcDialogueList));
}
