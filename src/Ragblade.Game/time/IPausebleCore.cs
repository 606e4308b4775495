namespace TimeControll;

/// <summary>The owner of the pause: it keeps the pausable objects and tells them about pause changes.</summary>
public interface IPausebleCore
{
    void CallPauseOn();
    void CallPauseOff();
    void Add(IPausebale pausebale);
    void Remove(IPausebale pausebale);
}
