using System.Text.Json;

namespace Velmor.NarrativeMissions;

/// <summary>
/// A narrative mission kept in the save: available (step index -1) or begun. Written by field name with the
/// rest of the player's save.
/// </summary>
public class MissionState
{
    /// <summary>The mission's id.</summary>
    public int ID;

    /// <summary>-1 while the mission is available but not begun; else the index of the step that runs or waits.</summary>
    public int CurrentStepIndex = -1;

    /// <summary>The progress of the current step.</summary>
    public StepState CurrentStepState = new();
}

/// <summary>The progress of one run of a step: one entry per task of a task group, one for a dialog or reward step.</summary>
public class StepState
{
    /// <summary>-1 in every state; kept for the saved form.</summary>
    public int StepIndex = -1;

    public List<Progress> StateProgress = [];

    /// <summary>One counter with extra values by key.</summary>
    public class Progress
    {
        public int progress;

        public Dictionary<string, object> aux = [];

        public Progress()
        {
        }

        public Progress(int startProgress) => progress = startProgress;

        public int Get() => progress;

        public void Sum(int amount) => progress += amount;

        /// <summary>
        /// The value under the key, first storing <paramref name="defValue"/> when the key is missing. A value read
        /// back from the save is turned into <typeparamref name="T"/> once and kept in that form; a value that is
        /// not a <typeparamref name="T"/> is a cast error.
        /// </summary>
        public T GetAux<T>(string key, T defValue)
        {
            ArgumentNullException.ThrowIfNull(key);
            if (!aux.TryGetValue(key, out var stored))
            {
                aux[key] = defValue!;
                return defValue;
            }

            if (stored is JsonElement element)
            {
                T converted;
                try
                {
                    converted = element.Deserialize<T>(Velmor.Data.ProfileJson.Options)!;
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
                {
                    throw new InvalidCastException("The saved value under \"" + key + "\" is not a " + typeof(T).Name, ex);
                }

                aux[key] = converted!;
                return converted;
            }

            return (T)stored;
        }

        public void SetAux<T>(string key, T value)
        {
            ArgumentNullException.ThrowIfNull(key);
            aux[key] = value!;
        }
    }
}
