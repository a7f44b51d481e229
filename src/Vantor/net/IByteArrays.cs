namespace Vantor;

/// <summary>A byte list that is read from the front.</summary>
public interface IByteArrays
{
    int Length { get; }
    void Write(byte[] bytes);
    void Insert(int index, byte[] bytes);
    byte[] GetBytes(int length);
    byte[] Read(int length);
}
