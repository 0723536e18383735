namespace Engine;

/// <summary>
/// The figures that decide when the renderer shows a kept picture instead of drawing, and how
/// many pictures it keeps: every tuning constant of the frame diff and the picture policy.
/// </summary>
internal static class PictureTuning
{
    /// <summary>
    /// A frame whose changes cover at most this share of the window draws only that part again,
    /// over the kept picture; a larger change is cheaper drawn whole.
    /// </summary>
    public const float MostPartlyRedrawn = 0.5f;

    /// <summary>Changed areas kept apart at most; more are drawn again as the one area around them all.</summary>
    public const int MostDamagedAreas = 8;

    /// <summary>
    /// A frame that changes much but starts with the calls the last one started with (a menu
    /// under a turning backdrop) shows a picture of those first calls and draws only the rest
    /// over it. The picture is made when those calls cover the window more than this many times
    /// over: below that, drawing them costs little more than showing it.
    /// </summary>
    public const float LeastBaseCover = 1.5f;

    /// <summary>A changed call covering more than this share of the window ends the calls the picture of the first calls can hold.</summary>
    public const float LeastLargeChange = 0.25f;

    /// <summary>
    /// The calls a frame ends with, when they are the ones the last frame ended with (a panel over
    /// a turning backdrop), are laid over the rest from a picture of their own: one quad instead
    /// of many. Fewer than this many are drawn as they are.
    /// </summary>
    public const int LeastTopCalls = 8;

    /// <summary>The opaque part of the top picture is left out of the drawing under it when it covers at least this share of the window.</summary>
    public const float LeastOpaqueShare = 0.05f;

    /// <summary>
    /// A picture made again in this many frames in a row (an intro where everything moves) costs
    /// more than it saves: none of its kind is made for the next <see cref="PictureRest"/> frames.
    /// </summary>
    public const int MostPicturesInARow = 3, PictureRest = 30;

    /// <summary>Pictures let go are kept, up to this many, for the next one of their size.</summary>
    public const int MostSpares = 3;

    /// <summary>Spares unused for this many frames are freed.</summary>
    public const int SpareFrames = 120;
}
