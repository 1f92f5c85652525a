namespace Restfield.Desktop.Ui;

/// <summary>Draws the UI model over the 3D view (filled in by the UI work).</summary>
public static class UiPainter
{
    public static void Paint() { }
}
