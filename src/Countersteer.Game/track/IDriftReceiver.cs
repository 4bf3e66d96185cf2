namespace Countersteer;

/// <summary>What a track's drift scorer exposes to the cars: the flag their drive step writes every physics step.</summary>
public interface IDriftReceiver
{
    bool drifting { get; set; }
}
