/*
 * Lets a typed status routine be wrapped by a call on the routine itself; each overload only
 * forwards to the matching Create.
 */
using System.Collections;

namespace Velmor.Core.Generic;

/// <summary>Typed task enumerators around typed status routines.</summary>
public static class TaskEnumeratorExtensions
{
    public static TaskEnumerator<T> ToTaskEnumerator<T>(this IEnumerator<TaskEnumeratorStatus<T>> self) => TaskEnumerator<T>.Create(self);

    public static TaskEnumerator<T, V> ToTaskEnumerator<T, V>(this IEnumerator<TaskEnumeratorStatus<T, V>> self) => TaskEnumerator<T, V>.Create(self);
}
