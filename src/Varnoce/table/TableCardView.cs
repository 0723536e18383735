using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// A card of either table with its object: it glides, turns and flips itself to the place and
/// face its container gives it, frame by frame, until it comes to rest. It reaches its table
/// through <see cref="Table"/>, which each table kind gives it.
/// </summary>
public abstract partial class TableCardView : TableCard
{
    /// <summary>The card stays face down, as a pot taken by discarding does until the partner's turn.</summary>
    public bool _forceHide;
    /// <summary>The card is on its way out of the pot stack.</summary>
    public bool isFromPot;
    public Button? button;
    public Image? image;
    private RectTransform? _rectTransform;
    private GameObject? _gameObject;
    public float oldRotationZ;
    private float _oldRotationY;
    public Vector3 newPosition = new(0, 0, -1);
    public Vector3 oldPosition;
    public bool started;
    public float posTimer;
    public bool spriteChanged;
    /// <summary>True from creation until a move is ordered; cleared again at rest.</summary>
    public bool isNotChangingPosition = true;
    public float SMP_oldPlayerId = -1;
    public Vector2 SMP_newPosition = new(0, -1);
    public bool refreshSprite = true;
    /// <summary>The per-frame animation runs; a card at rest wakes when its targets change.</summary>
    public bool animating;
    /// <summary>A table-wide serial number that finds the same card again after its container was reordered.</summary>
    public int constantIndex;

    protected TableCardView(int color, int number, int deckId, int playerId = -1) : base(color, number, deckId, playerId) { }

    /// <summary>The table this card lies on; none for a card made only for a rules check.</summary>
    protected abstract ICardTable? Table { get; }

    /// <summary>The card's drag handler, none on a card object without one.</summary>
    public CardDragBase? dragHandler { get; private set; }

    public bool _ForceHide => _forceHide;

    /// <summary>The card's object, none on a table without a screen.</summary>
    public GameObject? gameObject => _gameObject;

    public RectTransform? rectTransform => _rectTransform;

    protected TablePolicy Policy => Table?.Policy ?? DefaultPolicy;
    private static readonly TablePolicy DefaultPolicy = new();

    /// <summary>The card's tap.</summary>
    public abstract void OnClick();

    /// <summary>
    /// The tap on a meld card: out of turn or before drawing a message answers; on the own side
    /// with own cards selected, the tapped meld takes them; otherwise nothing.
    /// </summary>
    protected void TapMeld(int ownSelected, Action<int> addToOwnMeld)
    {
        if (Table is not { } t) return;
        if (t.WhichPlayerTurn != 0) t.Events.PopUp("popupGnotyetturn");
        else if (!t.CardDrawn) t.Events.PopUp("popupGdrawcardOrdiscard");
        else if (playerId == -1 && ownSelected > 0) addToOwnMeld(id);
    }

    /// <summary>The card gives up its object, which the pool has handed to another card.</summary>
    public virtual void DetachObject()
    {
        _gameObject = null;
        _rectTransform = null;
        image = null;
        button = null;
        dragHandler = null;
        animating = false;
    }

    /// <summary>Gives the card its object (from the pool or the template) and wires its tap.</summary>
    public virtual void AttachObject(GameObject go)
    {
        _gameObject = go;
        _rectTransform = go.transform;
        image = go.GetComponent<Image>();
        dragHandler = go.GetComponent<CardDragBase>();
        dragHandler?.Bind(this);
        button = go.GetComponent<Button>();
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(OnClick);
        }
        started = true;
    }

    public override int playerId
    {
        get => base.playerId;
        set
        {
            base.playerId = value;
            OnContainerSet(value);
            if (FacesUpIn(value)) newRotationYProp = 0;
            if (isFromPot && _rectTransform is not null) oldPosition = _rectTransform.localPosition;
        }
    }

    /// <summary>What the table kind does first when the card enters a container.</summary>
    protected virtual void OnContainerSet(int container) { }

    /// <summary>Entering this container turns the card face up.</summary>
    protected virtual bool FacesUpIn(int container) =>
        container is -2 or -1 or TableModel.DiscardPile || (container == 0 && Policy.OwnHandFaceUp);

    public float oldRotationY
    {
        get => _oldRotationY;
        set { _oldRotationY = value; checkAndRecoverIfFlipped(); }
    }

    /// <summary>The flip target with the flip check after it; the model's field stays the stored value.</summary>
    public float newRotationYProp
    {
        get => newRotationY;
        set { newRotationY = value; checkAndRecoverIfFlipped(); }
    }

    /// <summary>The flip start without the flip check, for the table kind's own face rules.</summary>
    protected void SetOldRotationYRaw(float value) => _oldRotationY = value;

    /// <summary>Prepares a pooled object for reuse.</summary>
    public void Init(int plaId)
    {
        SMP_newPosition = new Vector2(0, int.MinValue);
        SMP_oldPlayerId = -1;
        animating = false;
    }

    public virtual void Set(int col, int num, int deck, int plaId)
    {
        color = col;
        number = num;
        deckId = deck;
        playerId = plaId;
        CheckIfDraggable();
    }

    /// <summary>Starts a new turn from the current targets.</summary>
    public new void SetNewRotation(float newRotY, float newRotZ)
    {
        rotTimer = 0;
        oldRotationZ = newRotationZ;
        oldRotationY = newRotationY;
        newRotationYProp = newRotY;
        newRotationZ = newRotZ;
        animating = true;
    }

    /// <summary>Orders a move to a local position; the same target twice never restarts a running move.</summary>
    public void SetNewPosition(Vector3 newPos)
    {
        isNotChangingPosition = false;
        var rt = _rectTransform;
        if (playerId != SMP_oldPlayerId || newPos != newPosition)
        {
            if (rt is not null)
            {
                // A scale tween still running from an earlier target would fight the new one.
                Tween.Kill(rt);
                var s = EndScale(playerId);
                Tween.Scale(rt.gameObject, new Vector3(s.X, s.Y, 0), TravelSpeed / 3f);
            }
        }
        CheckIfDraggable();
        var target = new Vector2(newPos.X, newPos.Y);
        if (!animating || target != SMP_newPosition || playerId != SMP_oldPlayerId)
        {
            if (rt is not null) oldPosition = rt.localPosition;
            posTimer = 0;
        }
        SMP_oldPlayerId = playerId;
        newPosition = new Vector3(newPos.X, newPos.Y, 0);
        SMP_newPosition = target;
        animating = true;
    }

    private float TravelSpeed => Table?.CardTravelSpeed ?? 0.7f;

    private Vector2 EndScale(int container) => Table?.EndScale(container) ?? Vector2.One;

    /// <summary>Only a card of the own hand has its drag handler on, and may be dragged under manual sorting outside the tutorial.</summary>
    public void CheckIfDraggable()
    {
        if (dragHandler is null) return;
        dragHandler.enabled = playerId == 0;
        dragHandler.draggable = playerId == 0 && Policy.ManualSorting && !Policy.Tutorial;
    }

    /// <summary>Turns the card face up, with the seat's in-plane angle.</summary>
    public void showCard()
    {
        oldRotationY = _rectTransform?.localEulerAngles.Y ?? newRotationY;
        newRotationYProp = 0;
        int players = Table?.Players ?? 4;
        if (players == 4 && playerId is 1 or 3) newRotationZ = 270;
        else if ((players == 4 && playerId == 2) || (players == 2 && playerId == 1)) newRotationZ = 180;
        _forceHide = false;
        animating = true;
    }

    /// <summary>Keeps the card face down until its seat's cards are revealed.</summary>
    public virtual void ForceHide()
    {
        _forceHide = true;
        newRotationYProp = 180;
        animating = true;
    }

    /// <summary>The face when the card faces the viewer, else its deck's back.</summary>
    public void ChangeSprite()
    {
        if (image is null || _rectTransform is null) return;
        float world = MathF.Abs(_rectTransform.WorldRotationY) % 360f;
        image.sprite = world <= 90 ? UIManager.CardSprite(color, number) : UIManager.CardBackSprite(deckId);
    }

    /// <summary>The card's container shows its face to the local user.</summary>
    protected virtual bool InVisibleContainer => playerId is -2 or -1 or TableModel.DiscardPile || (playerId == 0 && !_forceHide);

    /// <summary>A card that must lie face up but stands flipped turns face up at its next rotation.</summary>
    public virtual void checkAndRecoverIfFlipped()
    {
        if (_rectTransform is null || !InVisibleContainer || _oldRotationY != 0) return;
        float actual = _rectTransform.localEulerAngles.Y;
        if (actual >= 180 || actual <= 0)
        {
            if (actual == 0) return;
            _oldRotationY = actual;
            newRotationY = 0;
        }
    }

    /// <summary>The card stands at once where its container put it, with no glide or turn.</summary>
    public void PlaceAtTarget()
    {
        if (_rectTransform is not { } rt) return;
        Tween.Kill(rt);
        var s = EndScale(playerId);
        rt.localScale = new Vector3(s.X, s.Y, 1);
        rt.localPosition = new Vector3(newPosition.X, newPosition.Y, rt.localPosition.Z);
        rt.localEulerAngles = new Vector3(0, newRotationY, newRotationZ);
        oldPosition = rt.localPosition;
        oldRotationZ = newRotationZ;
        rotTimer = 0;
        posTimer = 0;
        animating = false;
        ChangeSprite();
    }

    // ---- per-frame animation ----

    /// <summary>The card stands at its targets, so a frame has nothing to do for it.</summary>
    public bool AtRest
    {
        get
        {
            if (_rectTransform is not { } rt) return true;
            var e = rt.localEulerAngles;
            var p = rt.localPosition;
            return p.X == newPosition.X && p.Y == newPosition.Y && e.Y == newRotationY && e.Z == newRotationZ && rotTimer == 0;
        }
    }

    /// <summary>One frame of the card's turn and move; returns false once it has come to rest.</summary>
    public bool Animate(float dt)
    {
        var rt = _rectTransform;
        if (rt is null) return animating = false;
        RotationStep(rt, dt);
        if (dragHandler is not { dragged: true }) MoveStep(rt, dt);
        if (isFromPot)
        {
            var lp = rt.localPosition;
            float along = newRotationZ is 0 or 180 ? MathF.Abs(lp.Y - newPosition.Y)
                : newRotationZ is 90 or 270 ? MathF.Abs(lp.X - newPosition.X) : float.PositiveInfinity;
            if (along <= 3) isFromPot = false;
        }
        var e = rt.localEulerAngles;
        var p = rt.localPosition;
        if (p.X == newPosition.X && p.Y == newPosition.Y && e.Y == newRotationY && e.Z == newRotationZ && rotTimer == 0)
        {
            isNotChangingPosition = false;
            animating = false;
            posTimer = 0;
            isFromPot = playerId == TableModel.Pots;
            if (InVisibleContainer && image?.sprite is { } s && (s == UIManager.CardBackSprite(0) || s == UIManager.CardBackSprite(1)))
            {
                oldRotationY = rt.localEulerAngles.Y;
                newRotationYProp = 0;
                rotTimer = 0;
                animating = true;
            }
            if (playerId == TableModel.DrawPileHolder && newRotationY != 0) rt.gameObject.SetActive(false);
        }
        return animating;
    }

    private void RotationStep(RectTransform rt, float dt)
    {
        if (playerId is 1 or 2 && _oldRotationY == 180 && MathF.Abs(oldRotationZ - newRotationZ) == 180) oldRotationZ = newRotationZ;
        var e = rt.localEulerAngles;
        if (_oldRotationY == newRotationY && oldRotationZ == newRotationZ && MathF.Abs(newRotationZ - e.Z) <= 0.1f)
        {
            if (rotTimer > 0) ChangeSprite();
            rotTimer = 0;
            if (refreshSprite)
            {
                refreshSprite = false;
                ChangeSprite();
            }
            return;
        }
        if (rotTimer == 0)
        {
            spriteChanged = false;
            if (oldRotationZ - newRotationZ < -180) oldRotationZ += 360;
            else if (oldRotationZ - newRotationZ > 180) newRotationZ += 360;
        }
        rotTimer += dt * TravelSpeed * 3f;
        float t = rotTimer;
        rt.localEulerAngles = new Vector3(0, Berp(_oldRotationY, newRotationY, t), Berp(oldRotationZ, newRotationZ, t));
        if (!spriteChanged)
        {
            float world = rt.WorldRotationY;
            if ((newRotationY == 0 && world < 90) || (newRotationY == 180 && world > 90))
            {
                ChangeSprite();
                spriteChanged = true;
            }
        }
        if (rotTimer >= 1)
        {
            if (newRotationY >= 360) newRotationYProp = newRotationY - 360;
            if (newRotationZ >= 360) newRotationZ -= 360;
            spriteChanged = false;
            rt.localEulerAngles = new Vector3(0, newRotationY, newRotationZ);
            rotTimer = 0;
            _oldRotationY = newRotationY;
            oldRotationZ = newRotationZ;
            checkAndRecoverIfFlipped();
            ChangeSprite();
        }
        refreshSprite = true;
    }

    private void MoveStep(RectTransform rt, float dt)
    {
        if (posTimer < 1)
        {
            posTimer += dt * TravelSpeed;
            float t = posTimer;
            float x = EaseOutExpo(oldPosition.X, newPosition.X, t);
            if (!float.IsNaN(x)) rt.localPosition = new Vector3(x, EaseOutExpo(oldPosition.Y, newPosition.Y, t), 0);
        }
        if (posTimer >= 1)
        {
            if (playerId == TableModel.DrawPileHolder) newPosition = oldPosition = Vector3.Zero;
            oldPosition = newPosition;
            if (!float.IsNaN(newPosition.X)) rt.localPosition = new Vector3(newPosition.X, newPosition.Y, 0);
        }
    }

    /// <summary>The springy ease of a turn: it overshoots a little and settles.</summary>
    public static float Berp(float a, float b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        float v = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1 - t, 2.2f) + t) * (1 + 1.2f * (1 - t));
        return a + (b - a) * v;
    }

    public static float EaseOutExpo(float a, float b, float t) => a + (b - a) * (1 - MathF.Pow(2, -10 * t));
}
