namespace troopway.managers;

public sealed partial class DataManager
{
    /// <summary>Loss statistics of the current app run; never stored.</summary>
    public sealed class RuntimeData
    {
        /// <summary>Seconds spent in lost runs since the last castle win.</summary>
        public float timeLose;
        /// <summary>One flag per track module position 0 to 7: a run was lost there.</summary>
        public int[] point = new int[8];

        public void Refesh()
        {
            timeLose = 0f;
            Array.Clear(point);
        }
    }
}
