using Engine;

namespace Varnoce;

/// <summary>Stand-in for the loading overlay: set up by the main UI manager, nothing more yet.</summary>
public partial class ProgressBar : Behaviour
{
    private static readonly AppLocal<ProgressBar?> _instance = new();
    public static ProgressBar? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}
