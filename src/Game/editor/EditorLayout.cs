namespace Stackrun.Game.Editor;

/// <summary>
/// Where the editor's two side columns stand in a canvas of a given size. In a tall window they sit
/// between the top bar and the bottom rows; in a wide one there is room beside both, so they take the
/// whole height. Where even that is too little they shrink rather than run off the window.
/// </summary>
static class EditorLayout
{
    public const float Margin = 15f, ColumnWidth = 230f, Pitch = 118f, ButtonHeight = 104f;
    public const int Rows = 8;
    public const float ColumnHeight = (Rows - 1) * Pitch + ButtonHeight;

    /// <summary>The top bar and the bottom rows share this width in the middle of the canvas.</summary>
    const float MiddleWidth = 1080f;
    const float TopBar = 300f, BottomRows = 368f;
    /// <summary>Under the top bar and the fault panel that opens below it.</summary>
    const float TallTop = 568f;

    public static bool BesideTheMiddle(float canvasWidth) => canvasWidth >= MiddleWidth + 2f * (ColumnWidth + 2f * Margin);

    /// <summary>The columns' top edge below the canvas's top, and their scale.</summary>
    public static (float Top, float Scale) SideColumns(float canvasWidth, float canvasHeight)
    {
        bool beside = BesideTheMiddle(canvasWidth);
        float top = beside ? Margin : TallTop;
        float bottom = beside ? Margin : BottomRows + Margin;
        float room = canvasHeight - top - bottom;
        return (top, Math.Clamp(room / ColumnHeight, 0.25f, 1f));
    }
}
