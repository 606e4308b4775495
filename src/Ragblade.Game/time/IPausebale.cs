namespace TimeControll;

/// <summary>An object told when the game pauses and resumes.</summary>
public interface IPausebale
{
    void OnPauseOn();
    void OnPauseOff();
    void Init(IPausebleCore pausebleCore);
}
