using Vantor.Desktop.Tests.UpdateEndToEnd;

namespace Vantor.Desktop.Tests.Demo;

/// <summary>The hall's rooms box, which a game tile opens: its first row enters the game.</summary>
internal static class RoomsBox
{
    private const string Template = "hall/bundles/Frabels/Rooms.bundle/Rooms.frabel";

    /// <summary>Waits for the box to list the game's rooms and clicks the first one, in a window of the given size.</summary>
    public static void EnterFirstRoom(AppProcess app, int game, TimeSpan patience, int width = 1280, int height = 720)
    {
        var listed = $"hall: 3 rooms of game {game} listed";
        Assert.True(app.WaitForLine(listed, patience), $"the app never logged \"{listed}\":\n{app.Output}");
        Thread.Sleep(800);                                        // the box pops into place
        var room = TemplateLayout.ScreenPoint(Template, "Box/Frame/Pages/Rooms/List/Grid", width, height);
        AppWindow.Click(app.Id, room.X, room.Y);
    }
}
