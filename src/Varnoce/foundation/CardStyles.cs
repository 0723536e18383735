using Engine;

namespace Varnoce;

/// <summary>The check marks of the card-style chooser: the mark of the current face and back style shows.</summary>
public sealed class CardStyles : Behaviour
{
    private static readonly AppLocal<CardStyles?> _instance = new();

    public static CardStyles? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>One mark per card-face style.</summary>
    public List<GameObject> checkMarks = new();

    /// <summary>One mark per card-back style, as many as <see cref="checkMarks"/>.</summary>
    public List<GameObject> checkMarks2 = new();

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        int fronts = UIManager.instance?.currentCardFronts ?? 0, backs = UIManager.instance?.currentCardBacks ?? 2;
        for (int k = 0; k < checkMarks.Count; k++)
        {
            checkMarks[k]?.SetActive(k == fronts);
            if (k < checkMarks2.Count) checkMarks2[k]?.SetActive(k == backs);
        }
    }
}
