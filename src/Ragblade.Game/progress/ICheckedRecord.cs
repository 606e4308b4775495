/// <summary>A saved record that can tell, once read, that its stored fields do not fit together.</summary>
public interface ICheckedRecord
{
    /// <summary>Throws <see cref="FormatException"/> naming the field when the record read cannot be whole.</summary>
    void Check();
}
