using System.Runtime.CompilerServices;

// The dig benchmark times the field's cut and rebuild halves apart; the tests read them too.
[assembly: InternalsVisibleTo("Furrow.Bench")]
[assembly: InternalsVisibleTo("Furrow.Game.Tests")]
