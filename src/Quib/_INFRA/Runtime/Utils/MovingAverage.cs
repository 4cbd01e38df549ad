namespace Tarvox.Tarvlib;

/// <summary>The average of the last <c>size</c> values added.</summary>
public sealed class MovingAverage
{
    private readonly Queue<float> values;
    private readonly int maxSize;
    private float sum;

    public MovingAverage(int size)
    {
        maxSize = size;
        values = new Queue<float>(Math.Max(size, 0));
    }

    public int Count => values.Count;

    public void Add(float value)
    {
        sum += value;
        values.Enqueue(value);
        if (values.Count > maxSize) sum -= values.Dequeue();
    }

    /// <summary>The mean of the kept values; 0 when there are none.</summary>
    public float Average() => values.Count == 0 ? 0 : sum / values.Count;

    public void Clear()
    {
        values.Clear();
        sum = 0;
    }
}
