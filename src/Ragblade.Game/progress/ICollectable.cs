/// <summary>Something in a level the hero can take.</summary>
public interface ICollectable
{
    void Collect();
}
