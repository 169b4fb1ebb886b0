namespace Game.Desktop.Tour;

/// <summary>
/// Watches each screen of a tour once it has settled: <see cref="Begin"/> and <see cref="End"/> bracket
/// <see cref="Frames"/> frames in which the tour does nothing, just before the step's screenshot.
/// </summary>
public interface ITourProbe
{
    int Frames { get; }

    void Begin(TourStep step);

    void End(TourStep step);
}
