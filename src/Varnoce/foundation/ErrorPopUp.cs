using Engine;

namespace Varnoce;

/// <summary>The one message popup of the app.</summary>
public partial class ErrorPopUp : Behaviour
{
    /// <summary>Shows a message; until the popup is built the message goes to the app log.</summary>
    public static void ShowError(string text, bool confirmation, Action? okAction, bool showXmark, bool showOkButton, bool setToDefaultSortLayer) =>
        App.Current.Log.Info("ErrorPopUp: " + text);
}
