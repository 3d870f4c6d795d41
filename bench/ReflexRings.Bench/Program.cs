using System.Reflection;
using BenchmarkDotNet.Running;

// The assembly is named rather than typeof(Program): referenced projects' own top-level Program types
// are visible here too (InternalsVisibleTo), and naming one would be ambiguous.
BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
