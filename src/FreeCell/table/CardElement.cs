using System.Collections;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>Where a re-parented card view goes among its new siblings.</summary>
public enum SiblingSite
{
    NotSite = 0,
    First = 1,
    Last = 2,
}

/// <summary>Draws the card 1 % larger for exactly one frame after it lands, then restores it.</summary>
public sealed class CardScale : Component
{
    public int updateCount = 2;
    public Vector3 localScale = Vector3.one;

    public void SetScaleToScale()
    {
        updateCount = 0;
        Engine.Current?.WakeIn(0);
    }

    protected internal override void Update(float dt)
    {
        if (updateCount == 0)
        {
            Node.LocalScale = localScale * 1.01f;
            updateCount = 10;
            Engine.Current?.WakeIn(0);
        }
        else if (updateCount == 10)
        {
            Node.LocalScale = localScale;
            updateCount = 20;
        }
    }
}

/// <summary>
/// The view of one playing card: which card it is, which place holds it, how its face is drawn and how it
/// animates. It holds no rules; the table decides where it goes.
/// </summary>
public sealed class CardElement : Component
{
    public const string TemplatePath = "Prefabs/CardElement";
    public const float MoveTime = 0.15f;

    public CardSuit CardSuit;
    public int CardNumber;
    /// <summary>The card this view shows, as the rules know it.</summary>
    public Rules.Card Card => new(CardSuit, CardNumber);
    /// <summary>"Red" or "Black"; the move rules compare it as text.</summary>
    public string CardColor = "";
    public Node mTransform = null!;
    public Node CardFaceTransform = null!;
    public CardScale CardScale = null!;
    public CardDrag CardDrag = null!;
    public Image CardFaceImage = null!;
    public Image CardBackImage = null!;
    public ElementPress BtnCardFace = null!;
    public Button BtnCardBack = null!;
    /// <summary>The release handler of the face.</summary>
    public ElementRelease? BtnCardFaceRelease;

    private Vector3 _currentPosition;
    private bool _isBack;

    /// <summary>The last position given to the card; setting it moves the root node there.</summary>
    public Vector3 CurrentPosition
    {
        get => _currentPosition;
        set
        {
            _currentPosition = value;
            if (mTransform != null) mTransform.LocalPosition = value;
        }
    }

    /// <summary>Where the card was last sent: its place, or where a flight will end.</summary>
    public Vector3 TargetPosition;

    /// <summary>Column code of the place that holds the card; -2 while it is not on the table.</summary>
    public int CardColumn = GamePlay.NotOnTable;
    public bool DragThisCard;
    public Action<CardElement>? OnCardSelectedAction;
    public Action<CardElement>? OnCardReleasedAction;
    public bool opening;
    public bool cardshake;
    /// <summary>Only on hint ghosts: the highlight behind the ghost.</summary>
    public Image? HintImageEffect;

    public bool IsBack
    {
        get => _isBack;
        set
        {
            _isBack = value;
            SetActiveFront(!value);
        }
    }

    /// <summary>The sprite name of a face: style, suit in lower case, rank ("bigcard_heart1").</summary>
    public static string FaceSpriteName(int faceIndex, CardSuit suit, int number)
    {
        int i = Math.Clamp(faceIndex, 0, Config.CardFaceList.Length - 1);
        return Config.CardFaceList[i] + "_" + suit.ToString().ToLowerInvariant() + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Init(CardSuit suit, int number)
    {
        CardSuit = suit;
        CardNumber = number;
        mTransform = Node;
        mTransform.LocalScale = Config.CardCommonScale;
        CurrentPosition = mTransform.LocalPosition;
        CardScale = mTransform.GetComponent<CardScale>() ?? mTransform.AddComponent<CardScale>();
        CardScale.localScale = Config.CardCommonScale;
        CardFaceTransform = mTransform.GetChild(0);
        BtnCardFace = CardFaceTransform.GetComponent<ElementPress>()!;
        BtnCardFaceRelease = CardFaceTransform.GetComponent<ElementRelease>();
        CardFaceImage = CardFaceTransform.GetComponent<Image>()!;
        var back = mTransform.GetChild(1);
        CardBackImage = back.GetComponent<Image>()!;
        BtnCardBack = back.GetComponent<Button>()!;
        CardDrag = CardFaceTransform.GetComponent<CardDrag>()!;
        CardDrag.Card = this;
        RefreshCardFace();
        SetCardSize(false);
        IsBack = false;
        CurrentPosition = mTransform.LocalPosition;
        TargetPosition = CurrentPosition;
        CardColumn = GamePlay.NotOnTable;
    }

    public void RefreshCardFace()
    {
        CardColor = CardSuit is CardSuit.Heart or CardSuit.Diamond ? "Red" : "Black";
        int index = Math.Clamp(PermanentData.Instance.CardFaceIndex, 0, Config.CardFaceList.Length - 1);
        CardFaceImage.Sprite = CardColors.FaceSprite(index, CardColors.Index, CardSuit, CardNumber);
    }

    /// <summary>Big: the picture's own size (landscape); otherwise the small portrait size.</summary>
    public void SetCardSize(bool big)
    {
        Vector2 size = Config.CardSmallSize;
        if (big && CardFaceImage.Sprite != null) size = CardFaceImage.Sprite.Size;
        CardFaceTransform.Size = size;
        mTransform.GetChild(1).Size = size;
        mTransform.Size = size;
    }

    public void SetActiveFront(bool isActive)
    {
        if (CardFaceTransform == null) return;
        CardFaceTransform.SetActive(isActive);
        mTransform.GetChild(1).SetActive(!isActive);
    }

    public void SetMaskEnable(bool showmask) => CardFaceImage.Color = showmask ? Config.CardGray : Color.white;

    /// <summary>An immediate move.</summary>
    public void SetTargetPosition(Vector3 position)
    {
        TargetPosition = position;
        CurrentPosition = position;
    }

    /// <summary>
    /// Moves the card under another holder. All holders stand at the origin of the table space, so the
    /// card keeps its position (and its place on screen).
    /// </summary>
    public void SetParent(Node parent, SiblingSite site)
    {
        if (mTransform.Parent == parent)
        {
            if (site == SiblingSite.First) mTransform.SetAsFirstSibling();
            else if (site == SiblingSite.Last) mTransform.SetAsLastSibling();
            return;
        }
        mTransform.SetParent(parent, keepScreenPlace: false, site == SiblingSite.First ? SiblingPlace.First : SiblingPlace.Last);
        mTransform.LocalPosition = _currentPosition;
    }

    // ---- input forwarding ----

    public void OnCardSelected()
    {
        var table = GamePlay.Instance;
        if (table != null)
        {
            table.SelectedCardTransform = mTransform;
            table.SelectedCardColumn = CardColumn;
        }
        OnCardSelectedAction?.Invoke(this);
    }

    public void OnCardReleased() => OnCardReleasedAction?.Invoke(this);

    // ---- animations ----

    public void DealCard(Vector3 targetPosition, float time, float delay, bool refreshMask)
    {
        TargetPosition = targetPosition;
        mTransform.MoveTo(targetPosition, time).SetEase(Ease.Linear).SetDelay(delay).OnComplete(() =>
        {
            CurrentPosition = targetPosition;
            CardFaceTransform.LocalScale = Vector3.one;
            CardScale.SetScaleToScale();
            GamePlay.Instance?.AttachToPlace(this, -1);
            if (refreshMask) GamePlay.Instance?.RefreshAllColumnMask();
        });
    }

    /// <summary>
    /// Flies to a position. A card still travelling first lands where it was going. With parent the card
    /// joins the holder of its place when it lands (at child position index for a tableau column, unless -1).
    /// </summary>
    public void MoveToTarget(Vector3 targetPosition, float time, float delay, bool parent, int index)
    {
        mTransform.KillTweens(complete: true);
        bool pressable = BtnCardFace.IsEnable;
        BtnCardFace.IsEnable = false;
        TargetPosition = targetPosition;
        mTransform.MoveTo(targetPosition, time).SetDelay(delay).OnComplete(() =>
        {
            BtnCardFace.IsEnable = pressable;
            CurrentPosition = targetPosition;
            CardScale.SetScaleToScale();
            if (parent) GamePlay.Instance?.AttachToPlace(this, index);
        });
    }

    /// <summary>The answer to a tapped card with nowhere to go: a short shake about its place.</summary>
    public void ShakeCard()
    {
        if (cardshake) return;
        cardshake = true;
        var p0 = mTransform.LocalPosition;
        float x0 = p0.x;
        mTransform.MoveXTo(x0 + 15, 0.05f);
        mTransform.MoveXTo(x0 - 15, 0.05f).SetDelay(0.05f);
        mTransform.MoveXTo(x0 + 15, 0.05f).SetDelay(0.1f);
        mTransform.MoveXTo(x0, 0.05f).SetDelay(0.15f).OnComplete(() =>
        {
            mTransform.LocalPosition = p0;
            cardshake = false;
        });
    }

    // ---- hint ghosts ----

    public void HintInit(Node parenTransform, Vector3 localPosition, Vector3 scale, bool first)
    {
        mTransform.SetParent(parenTransform, keepScreenPlace: false);
        CurrentPosition = localPosition;
        TargetPosition = localPosition;
        mTransform.LocalScale = scale;
        var effect = mTransform.AddComponent<Image>();
        effect.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, first ? "cardEffect" : "cardEffect_empty");
        if (!ScreenRotation.IsLandscape || effect.Sprite == null) mTransform.Size = new Vector2(115, 150);
        else effect.SetNativeSize();
        effect.RaycastTarget = false;
        effect.Color = Color.white.WithAlpha(0);
        HintImageEffect = effect;
        BtnCardBack.Interactable = false;
        BtnCardFace.IsEnable = false;
        CardBackImage.RaycastTarget = false;
        CardFaceImage.RaycastTarget = false;
    }

    public void HintShow(Vector3 targetPosition)
    {
        mTransform.FadeTo(1, 0.4f);
        TargetPosition = targetPosition;
        mTransform.MoveTo(targetPosition, 0.5f).SetDelay(0.3f);
        if (IsActiveAndEnabled) StartRoutine(DestroyAfter(1f));
        else mTransform.Destroy();
    }

    private IEnumerator DestroyAfter(float seconds)
    {
        yield return new Wait(seconds);
        mTransform.KillTweens();
        mTransform.Destroy();
    }

    // ---- turning over ----

    public void FromBackToOpen()
    {
        IsBack = false;
    }

    public void FromBackToOpen(float time, float delay)
    {
        if (opening) return;
        opening = true;
        _isBack = false;
        var back = mTransform.GetChild(1);
        back.ScaleXTo(0, time).SetDelay(delay).OnComplete(() =>
        {
            SetActiveFront(true);
            CardFaceTransform.LocalScale = new Vector3(0, 1, 1);
            back.LocalScale = Vector3.one;
        });
        CardFaceTransform.ScaleXTo(1, time).SetDelay(time + delay).OnComplete(() => opening = false);
    }

    public void FromOpenToBack()
    {
        var back = mTransform.GetChild(1);
        CardFaceTransform.ScaleXTo(0, 0.08f);
        back.ScaleXTo(1, 0.08f).SetDelay(0.08f).OnComplete(() =>
        {
            CardScale.SetScaleToScale();
            IsBack = true;
            BtnCardBack.Interactable = false;
            CardFaceTransform.LocalScale = Vector3.one;
        });
    }

    // ---- the template ----

    /// <summary>The card template: root (view, pulse), face (picture, press, release, drag), back (picture, button).</summary>
    public static Node BuildTemplate()
    {
        var root = new Node("CardElement");
        root.Size = Config.CardSmallSize;
        var card = root.AddComponent<CardElement>();
        root.AddComponent<CardScale>();

        var face = new Node("Face", root);
        face.Size = Config.CardSmallSize;
        face.AddComponent<Image>();
        var press = face.AddComponent<ElementPress>();
        press.IsAutoScale = false;
        press.OnPointerDownEvent.Add(card.OnCardSelected);
        var release = face.AddComponent<ElementRelease>();
        release.IsAutoScale = false;
        release.OnPointerUpEvent.Add(card.OnCardReleased);
        face.AddComponent<CardDrag>();

        var back = new Node("Back", root);
        back.Size = Config.CardSmallSize;
        back.AddComponent<Image>().Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "card_back");
        back.AddComponent<Button>();
        back.SetActive(false);
        return root;
    }
}
