/// <summary>Something that can be broken.</summary>
public interface IDestructable
{
    void Destruct();
}
