using System.Collections;

namespace Varnoce.Benchmarks;

/// <summary>Runs a routine and the routines it yields in line, at once; every other yield is a wait, handed to the caller.</summary>
internal static class RoutineSteps
{
    public static void RunNow(IEnumerator root, Action atWait)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested) stack.Push(nested);
            else atWait();
        }
    }
}
