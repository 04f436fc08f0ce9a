namespace Kestrel.Stats;

/// <summary>A model object that reports its own changes, kept as one JSON string stat.</summary>
public interface IObservableModel
{
    event Action? Changed;
}
