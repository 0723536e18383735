using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// A card of the offline table. Its values and container are the table's data; on a table with a
/// screen it also has an object that glides, turns and flips itself to the place and face its
/// container gives it, frame by frame, until it comes to rest.
/// </summary>
public partial class Card_SP : TableCard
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
    /// <summary>The card's drag handler.</summary>
    public Draggable_SP? draggable;
    /// <summary>Made by the table and not yet in its first container.</summary>
    internal bool awaitingPlacement;
    /// <summary>The per-frame animation runs; a card at rest wakes when its targets change.</summary>
    public bool animating;

    public Card_SP(int color, int number, int deckId, int playerId = -1) : base(color, number, deckId, playerId) { }

    /// <summary>The card is, by the variant's sameness, the one taken alone from the discard pile.</summary>
    public bool isOneCardFromDiscarded => Game_SP._LastCardFromDiscardPile.Equals(this);

    public bool _ForceHide => _forceHide;

    /// <summary>The card's object, none on a table without a screen.</summary>
    public GameObject? gameObject => _gameObject;

    public RectTransform? rectTransform => _rectTransform;

    /// <summary>The card gives up its object, which the pool has handed to another card.</summary>
    internal void DetachObject()
    {
        _gameObject = null;
        _rectTransform = null;
        image = null;
        button = null;
        draggable = null;
        animating = false;
    }

    /// <summary>Gives the card its object (from the pool or the template) and wires its tap.</summary>
    internal void AttachObject(GameObject go)
    {
        _gameObject = go;
        _rectTransform = go.transform;
        image = go.GetComponent<Image>();
        draggable = go.GetComponent<Draggable_SP>();
        if (draggable is not null) draggable.card = this;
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
            if (awaitingPlacement)
            {
                awaitingPlacement = false;
                Game_SP.instance?.OnCardPlaced(this, value);
            }
            if (value is -2 or -1 or Game_SP.DiscardPile || (value == 0 && Game_SP.instance is not { observer: true }))
                newRotationYProp = 0;
            if (isFromPot && _rectTransform is not null) oldPosition = _rectTransform.localPosition;
        }
    }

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

    /// <summary>Prepares a pooled object for reuse.</summary>
    public void Init(int plaId)
    {
        SMP_newPosition = new Vector2(0, int.MinValue);
        SMP_oldPlayerId = -1;
        animating = false;
    }

    public void Set(int col, int num, int deck, int plaId)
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
                Tween.Kill(rt);
                var s = newIdToScale(playerId);
                Tween.Scale(rt.gameObject, new Vector3(s.X, s.Y, 0), Mngr_GameUI_SP.CardTravelSpeed / 3f);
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

    /// <summary>The card scale of a container.</summary>
    public static Vector2 newIdToScale(int id)
    {
        switch (id)
        {
            case 0: return Game_SP.ShowAs2Rows ? Mngr_GameUI_SP.Cards_EndScale_P0 - new Vector2(0.4f, 0.4f) : Mngr_GameUI_SP.Cards_EndScale_P0;
            case 1: case 2: case 3: case Game_SP.Pots: return Mngr_GameUI_SP.Cards_EndScale_P1_2_3_Pot;
            case Game_SP.DiscardPile: return Mngr_GameUI_SP.Cards_EndScale_DiscardPile;
            case >= 5 and <= 8: return Mngr_GameUI_SP.Cards_EndScale_SpawnPoint;
            case Game_SP.DrawPileHolder:
                float k = UIManager.isIphoneRatio ? Game_SP.CardsScale_Deck : Game_SP.CardsScale_Deck_iPad;
                return new Vector2(k, k);
            default: return Mngr_GameUI_SP.Cards_EndScale_Sides;
        }
    }

    /// <summary>Only a card of the own hand has its drag handler on, and may be dragged under manual sorting outside the tutorial.</summary>
    public void CheckIfDraggable()
    {
        if (draggable is null) return;
        draggable.enabled = playerId == 0;
        draggable.draggable = playerId == 0 && UIManager.instance is { manualCardSorting: true } && Game_SP.instance is not { learnHowToPlay: true };
    }

    /// <summary>Turns the card face up, with the seat's in-plane angle.</summary>
    public void showCard()
    {
        oldRotationY = _rectTransform?.localEulerAngles.Y ?? newRotationY;
        newRotationYProp = 0;
        int players = Game_SP.instance?.currentNumberOfPlayers ?? 4;
        if (players == 4 && playerId is 1 or 3) newRotationZ = 270;
        else if ((players == 4 && playerId == 2) || (players == 2 && playerId == 1)) newRotationZ = 180;
        _forceHide = false;
        animating = true;
    }

    /// <summary>Keeps the card face down until its seat's cards are revealed.</summary>
    public void ForceHide()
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

    private bool InVisibleContainer => playerId is -2 or -1 or Game_SP.DiscardPile || (playerId == 0 && !_forceHide);

    /// <summary>A card that must lie face up but stands flipped turns face up at its next rotation.</summary>
    public void checkAndRecoverIfFlipped()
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

    /// <summary>The card's tap: select in the own hand, add to an own meld, or the discard pile's tap.</summary>
    public void OnClick()
    {
        var t = Game_SP.instance;
        if (t is null || t.roundOver) return;
        if (playerId == 0)
        {
            if (!t.learnHowToPlay) t.playerHands[0].SelectCard(id);
            else if (id == t.nextCardToPressId)
            {
                t.playerHands[0].SelectCard(id);
                t.NextCardToPress();
            }
            return;
        }
        if (playerId < 0)
        {
            if (t.whichPlayerTurn != 0) t.Events.PopUp("popupGnotyetturn");
            else if (!t.cardDrawn) t.Events.PopUp("popupGdrawcardOrdiscard");
            else if (playerId == -1 && t.playerHands[0].SelectedPositions().Count > 0) t.runSides[0].AddToRun(id, false, 0);
            return;
        }
        if (playerId == Game_SP.DiscardPile)
        {
            var pileButton = t.playerHands[Game_SP.DiscardPile].gameObject.GetComponent<Button>();
            if (!t.learnHowToPlay || pileButton is { interactable: true }) t.OnGarbage(0, false);
        }
    }

    // ---- per-frame animation ----

    /// <summary>The card stands at its targets, so a frame has nothing to do for it.</summary>
    internal bool AtRest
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
    internal bool Animate(float dt)
    {
        var rt = _rectTransform;
        if (rt is null) return animating = false;
        RotationStep(rt, dt);
        if (draggable is not { dragged: true }) MoveStep(rt, dt);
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
            isFromPot = playerId == Game_SP.Pots;
            if (InVisibleContainer && image?.sprite is { } s && (s == UIManager.CardBackSprite(0) || s == UIManager.CardBackSprite(1)))
            {
                oldRotationY = rt.localEulerAngles.Y;
                newRotationYProp = 0;
                rotTimer = 0;
                animating = true;
            }
            if (playerId == Game_SP.DrawPileHolder && newRotationY != 0) rt.gameObject.SetActive(false);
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
        rotTimer += dt * Mngr_GameUI_SP.CardTravelSpeed * 3f;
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
            posTimer += dt * Mngr_GameUI_SP.CardTravelSpeed;
            float t = posTimer;
            float x = EaseOutExpo(oldPosition.X, newPosition.X, t);
            if (!float.IsNaN(x)) rt.localPosition = new Vector3(x, EaseOutExpo(oldPosition.Y, newPosition.Y, t), 0);
        }
        if (posTimer >= 1)
        {
            if (playerId == Game_SP.DrawPileHolder) newPosition = oldPosition = Vector3.Zero;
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
