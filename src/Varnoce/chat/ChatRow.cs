using Engine;
using Engine.UI;

namespace Varnoce;

// A chat list's row: a white, wrapping label across the list's width, stacked from the top.
internal static class ChatRow
{
    public static Text NewLabel(GameObject list, string name, float inset, int fontSize, bool tappable)
    {
        var go = new GameObject(name, list);
        var t = go.transform;
        t.anchorMin = new System.Numerics.Vector2(0, 1);
        t.anchorMax = new System.Numerics.Vector2(1, 1);
        t.pivot = new System.Numerics.Vector2(0, 1);
        t.sizeDelta = new System.Numerics.Vector2(-inset, 40);
        var label = go.AddComponent<Text>();
        label.fontSize = fontSize;
        label.color = Color.white;
        label.alignment = TextAnchor.UpperLeft;
        label.enableWordWrapping = true;
        label.raycastTarget = tappable;
        return label;
    }
}
