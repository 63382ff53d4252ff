using System.Runtime.CompilerServices;

// The dig benchmark times the field's cut and rebuild halves apart.
[assembly: InternalsVisibleTo("Furrow.Bench")]
