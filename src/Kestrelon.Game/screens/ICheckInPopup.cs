namespace Kestrelon.Game;

/// <summary>What the title screen asks of the daily check-in popup: whether today's gift is still to take.</summary>
public interface ICheckInPopup
{
    bool CheckToShowCheckInPopup();
}
