using System.Runtime.CompilerServices;

// The child process that the store's crash test kills in the middle of a write.
[assembly: InternalsVisibleTo("Varnoce.StoreWriter")]
