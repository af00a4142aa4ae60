/*
 * Makes up player, city and club names in the manner of a region. The name parts sit in one table,
 * built when the class is first used and only read after that. A caller looks a Region up by key
 * through Get, then passes it with its own Rng to Person, City and Club. Club needs a finished
 * city name, so a city has to be chosen before it. The class keeps no random state: what comes out
 * depends on the region, the arguments and the draws taken from the Rng.
 */
namespace Fieldwise.DataGen;

/// <summary>
/// Nothing here remembers what it has already returned, so the same player, city or club name can
/// come up again, and a caller that needs distinct names must check for itself. The order and
/// number of draws are part of the result: with a seeded generator, adding, removing or swapping a
/// draw in one method also shifts the names made by later calls. Editing a list has a similar
/// effect, since the picks are made from its entries.
/// </summary>
public static class Names
{
    /// <summary>
    /// Turns one comma-separated literal into an array. Each entry is trimmed first and dropped if
    /// nothing is left, so "a, ,b," gives "a" and "b", and a stray comma never yields an empty
    /// name. Person relies on this, because taking the initial of an empty string would throw.
    /// Spaces inside an entry survive ("van den Berg" is one family name), a name cannot itself
    /// contain a comma, and repeated entries stay in the array as separate entries.
    /// </summary>
    private static string[] L(string list) => list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The regions by key. Keys are compared ordinally, so "en" is found and "EN" is not.
    /// ToDictionary throws on a repeated key; as this runs in the static initialiser, a duplicate
    /// shows up as a TypeInitializationException on the first use of the class, not as an error
    /// from the method that was called. In each entry, Given and Family feed Person, CityStart and
    /// CityEnd feed City, and Clubs holds templates in which Club replaces {c}. To add a region,
    /// give it a new key and fill these five lists.
    /// </summary>
    private static readonly Dictionary<string, Region> Regions = new Region[]
    {
        new()
        {
            // Entries such as this one set no Style and keep whatever default Region has; those
            // that need another form of name set it beside the key, and Person branches on it.
            // CityWords is set in the same way, only for "vn", and is read by City. The Clubs
            // templates have to contain {c} exactly as written, in lower case and with both
            // braces, or the city will not appear in the club's name.
            Key = "en",
            Given = L("Jack,Harry,James,Oliver,Thomas,George,Charlie,William,Daniel,Joe,Luke,Callum,Ryan,Jordan,Kieran,Liam,Connor,Jamie,Lewis,Ben,Sam,Aaron,Nathan,Mason,Tyler,Kyle,Declan,Owen,Reece,Marcus,Ethan,Dylan,Jake,Scott,Rhys,Cian,Seán,Tyrone,Kemar,Andre"),
            Family = L("Smith,Jones,Taylor,Brown,Williams,Wilson,Johnson,Davies,Robinson,Wright,Thompson,Evans,Walker,White,Roberts,Green,Hall,Wood,Jackson,Clarke,Hughes,Edwards,Turner,Harris,Cooper,Ward,Morris,Baker,Hill,Moore,Kelly,Murphy,Campbell,Stewart,Mitchell,Fletcher,Barnes,Shaw,Holmes,Doyle,Quinn,McKenzie,O'Connor,O'Neill,McCarthy,Gallagher,Fraser,Henderson,Lloyd,Price,Byrne,Gordon"),
            CityStart = L("Ash,Brad,Black,Brook,Burn,Castle,Chester,Clay,East,Elm,Fair,Green,Hart,High,King,Lang,Lynd,Mill,North,Oak,Red,Ross,Shel,Stan,Stock,Thorn,Wal,West,Whit,Win,Ald,Bar,Crow,Glen,Kil,Stone"),
            CityEnd = L("ford,ton,field,bury,wick,ham,ley,worth,mouth,bridge,dale,pool,chester,port,minster,stead,by,more,brook,haven"),
            Clubs = L("{c} United,{c} City,{c} Town,{c} Rovers,{c} Athletic,{c} Wanderers,{c} Albion,FC {c},{c} Rangers,{c} County,{c} Celtic,{c} Harriers"),
        },
        new()
        {
            Key = "es", Style = NameStyle.Hispanic,
            Given = L("Alejandro,Pablo,Diego,Sergio,Javier,Carlos,Daniel,Adrián,Álvaro,Iker,Marcos,Raúl,Rubén,Hugo,Íñigo,Jorge,Luis,Mateo,Nicolás,Santiago,Gonzalo,Joaquín,Facundo,Matías,Agustín,Emiliano,Julián,Andrés,Felipe,Cristian,Martín,Rodrigo,Óscar,Fernando,Brayan,Yeferson,Jhon,Kevin"),
            Family = L("García,Fernández,González,Rodríguez,López,Martínez,Sánchez,Pérez,Gómez,Martín,Jiménez,Ruiz,Hernández,Díaz,Moreno,Muñoz,Álvarez,Romero,Navarro,Torres,Domínguez,Vázquez,Ramos,Gil,Serrano,Molina,Castro,Ortega,Rubio,Medina,Suárez,Herrera,Aguirre,Benítez,Cabrera,Acosta,Rojas,Vargas,Peña,Salazar,Ibáñez,Quintero,Echeverría,Cuesta,Villalba,Sosa"),
            CityStart = L("Alba,Alcal,Almen,Bena,Cala,Carta,Cór,Ferra,Grana,Jara,Lore,Mála,Mira,Monte,Navar,Ovi,Palen,Pampa,Sala,Sego,Tala,Tole,Vale,Zara,Quil,Rosa,Itu,Cuen"),
            CityEnd = L("ga,da,dilla,mar,jón,nca,rena,dro,cia,lla,res,na,te,vera,guay,mes,illo,nte"),
            Clubs = L("Real {c},Deportivo {c},Atlético {c},CD {c},{c} CF,Club {c},Unión {c},Racing {c},Sporting {c},CA {c},Independiente {c},Universidad {c}"),
        },
        new()
        {
            Key = "br", Style = NameStyle.Brazilian,
            Given = L("Gabriel,Lucas,Matheus,Pedro,Guilherme,Rafael,Felipe,Thiago,Bruno,Vinícius,Gustavo,Diego,Rodrigo,Caio,Leandro,Renato,Wellington,Everton,Willian,Anderson,Roberto,Marcelo,Danilo,Douglas,Alisson,Luan,Igor,João,Vítor,Fabrício,Cássio,Raí,Éder,Adriano,Juninho,Wesley"),
            Family = L("Silva,Santos,Oliveira,Souza,Pereira,Costa,Ferreira,Rodrigues,Almeida,Nascimento,Lima,Araújo,Carvalho,Gomes,Martins,Rocha,Ribeiro,Alves,Monteiro,Mendes,Barbosa,Cardoso,Teixeira,Moreira,Correia,Pinto,Fonseca,Azevedo,Cavalcanti,Batista,Freitas,Macedo,Vieira,Duarte,Moura,Nogueira"),
            CityStart = L("Arara,Bela,Campo,Cruz,Fei,Gua,Ita,Lajo,Mari,Nova,Paraí,Pira,Santa,Serra,Tau,Vila,Ube,Cuia,Jundi,Soro"),
            CityEnd = L("ba,tiba,quara,nópolis,rinha,ndia,lândia,tins,guaçu,mirim,ré,via,caba,aí,peba"),
            Clubs = L("{c} EC,{c} FC,Esporte Clube {c},Atlético {c},Sport {c},América {c},União {c},Grêmio {c},Clube {c},Ferroviário {c}"),
        },
        new()
        {
            Key = "pt", Style = NameStyle.Lusophone,
            Given = L("João,Tiago,Rui,Nuno,André,Diogo,Bruno,Ricardo,Gonçalo,Rafael,Pedro,Miguel,Hugo,Fábio,Luís,Vasco,Rúben,Duarte,Francisco,Tomás,Bernardo,Filipe,Daniel,Sérgio,Paulo,Jorge,Hélder,Vitorino,Nélson,Ivanildo"),
            Family = L("Silva,Santos,Ferreira,Pereira,Oliveira,Costa,Rodrigues,Martins,Jesus,Sousa,Fernandes,Gonçalves,Gomes,Lopes,Marques,Alves,Almeida,Ribeiro,Pinto,Carvalho,Teixeira,Moreira,Correia,Mendes,Nunes,Soares,Vieira,Monteiro,Cardoso,Rocha,Neves,Coelho,Cruz,Cunha,Pires,Ramos,Reis,Simões,Antunes,Matos,Fonseca,Tavares"),
            CityStart = L("Bar,Bra,Cova,Esto,Fama,Gui,Lei,Marin,Olhã,Pena,Por,Santa,Tor,Vala,Vise,Amado,Bele,Feli"),
            CityEnd = L("celos,ga,lhã,ril,licão,marães,ria,ha,fiel,timão,res,dares,ém,gueiras,ra"),
            Clubs = L("SC {c},FC {c},Sporting {c},CD {c},Académico {c},União {c},GD {c},Desportivo {c},Atlético {c},Vitória {c}"),
        },
        new()
        {
            Key = "fr",
            Given = L("Antoine,Hugo,Lucas,Théo,Maxime,Julien,Nicolas,Thomas,Baptiste,Romain,Adrien,Florian,Clément,Mathieu,Benoît,Olivier,Raphaël,Yann,Jérémy,Quentin,Loïc,Aurélien,Sébastien,Alexandre,Rémi,Cédric,Kévin,Ibrahima,Moussa,Yacine,Karim,Enzo,Nathan,Mattéo,Jordan"),
            Family = L("Martin,Bernard,Dubois,Thomas,Robert,Richard,Petit,Durand,Leroy,Moreau,Simon,Laurent,Lefèvre,Michel,Garcia,David,Bertrand,Roux,Vincent,Fournier,Morel,Girard,André,Mercier,Dupont,Lambert,Bonnet,François,Legrand,Gauthier,Chevalier,Perrin,Rousseau,Blanc,Guérin,Boyer,Faure,Caron,Diallo,Traoré,Camara,Mendy,Koné,Lemaître,Brunet"),
            CityStart = L("Beau,Bel,Bour,Cha,Châtel,Cler,Font,Gre,Lan,Mar,Mont,Neuf,Per,Roche,Ville,Val,Sau,Vien,Ro,Cor"),
            CityEnd = L("ville,mont,court,gny,lac,nac,zac,fort,bourg,ay,eux,ais,ières,ne,sur,lieu,mar"),
            Clubs = L("AS {c},FC {c},Olympique {c},Stade {c},RC {c},SC {c},US {c},AJ {c},Racing {c},En Avant {c},ES {c}"),
        },
        new()
        {
            Key = "de",
            Given = L("Lukas,Leon,Maximilian,Jonas,Felix,Niklas,Tim,Jan,Florian,Kevin,Marco,Julian,Tobias,Philipp,Sebastian,Moritz,Dominik,Matthias,Stefan,Christoph,Lennart,Fabian,Marvin,Timo,Benedikt,Jannik,Nils,Kai,Robin,Sven,Mats,Jürgen,Björn,Luca,Noah,Elias"),
            Family = L("Müller,Schmidt,Schneider,Fischer,Weber,Meyer,Wagner,Becker,Schulz,Hoffmann,Schäfer,Koch,Bauer,Richter,Klein,Wolf,Schröder,Neumann,Schwarz,Zimmermann,Braun,Krüger,Hofmann,Hartmann,Lange,Schmitt,Werner,Krause,Meier,Lehmann,Köhler,Herrmann,König,Walter,Mayer,Huber,Kaiser,Fuchs,Peters,Scholz,Jung,Brandt,Vogel,Keller,Günther,Berger,Winkler,Roth,Baumann,Jäger,Groß,Haas,Kühn,Engel,Steiner,Gruber,Hofer"),
            CityStart = L("Alt,Bad,Berg,Bran,Dorn,Eichen,Falken,Freu,Gold,Hahn,Hoch,Kirch,Linden,Mar,Neu,Ober,Rosen,Schön,Stein,Wald,Wein,Wolf,Lauter,Sonnen"),
            CityEnd = L("burg,dorf,hausen,heim,feld,stadt,bach,hofen,au,berg,brück,ingen,furt,wald,tal"),
            Clubs = L("FC {c},SV {c},VfB {c},VfL {c},1. FC {c},Eintracht {c},Borussia {c},SpVgg {c},TSV {c},Fortuna {c},SC {c},Union {c},Alemannia {c}"),
        },
        new()
        {
            Key = "it",
            Given = L("Alessandro,Lorenzo,Matteo,Andrea,Francesco,Marco,Luca,Davide,Federico,Simone,Riccardo,Gabriele,Stefano,Nicolò,Giacomo,Daniele,Antonio,Giuseppe,Fabio,Mattia,Tommaso,Giovanni,Pietro,Emanuele,Salvatore,Ciro,Gianluca,Manuel,Leonardo,Domenico"),
            Family = L("Rossi,Russo,Ferrari,Esposito,Bianchi,Romano,Colombo,Ricci,Marino,Greco,Bruno,Gallo,Conti,De Luca,Mancini,Costa,Giordano,Rizzo,Lombardi,Moretti,Barbieri,Fontana,Santoro,Mariani,Rinaldi,Caruso,Ferrara,Galli,Martini,Leone,Longo,Gentile,Martinelli,Vitale,Serra,Coppola,De Santis,D'Angelo,Marchetti,Parisi,Conte,Fabbri,Bianco,Grasso,Pellegrini,Farina,Cattaneo,Borg,Camilleri,Zammit"),
            CityStart = L("Alba,Bel,Bor,Casa,Castel,Cor,Fer,Lu,Mon,Mor,Pa,Pie,Ro,San,Ter,Val,Vi,Sarza,Tra,Fa"),
            CityEnd = L("ano,ona,enza,ino,ola,ate,egno,ara,ello,iglia,ento,etto,ezzo,anto,ia"),
            Clubs = L("AC {c},US {c},{c} Calcio,SS {c},AS {c},Virtus {c},Sporting {c},FC {c},Pro {c},Real {c},Audace {c}"),
        },
        new()
        {
            Key = "nl",
            Given = L("Daan,Sem,Lucas,Milan,Levi,Luuk,Thijs,Jesse,Bram,Stijn,Ruben,Lars,Joris,Niels,Jasper,Wout,Tim,Kevin,Sander,Bas,Jeroen,Rick,Dries,Jelle,Wesley,Mats,Teun,Pieter,Koen,Maarten,Arne,Yannick,Quincy,Jurriën,Gino"),
            Family = L("de Jong,Jansen,de Vries,van den Berg,van Dijk,Bakker,Janssen,Visser,Smit,Meijer,de Boer,Mulder,de Groot,Bos,Vos,Peters,Hendriks,van Leeuwen,Dekker,Brouwer,de Wit,Dijkstra,Smits,de Graaf,van der Meer,van der Linden,Kok,Jacobs,de Haan,Vermeulen,van den Heuvel,Verhoeven,Claes,Peeters,Maes,Wouters,Willems,Goossens,Mertens,De Smet,Lambrechts,Martina,Zimmerman"),
            CityStart = L("Alk,Amers,Apel,Breu,Del,Dor,Ede,Gel,Hee,Hel,Hoorn,Lei,Maas,Roo,Sit,Veen,Wa,Zee,Zwol,Ber,Mechel,Loke"),
            CityEnd = L("dam,dorp,hoven,meer,veen,drecht,wijk,horst,land,burg,lo,sum,ingen,ren,gem,kerke"),
            Clubs = L("FC {c},{c} FC,SC {c},VV {c},Go Ahead {c},{c} Boys,RKC {c},Sparta {c},KV {c},Royal {c},Standard {c},SV {c}"),
        },
        new()
        {
            Key = "nordic",
            Given = L("Erik,Lars,Anders,Magnus,Henrik,Jonas,Emil,Oskar,Kristian,Mikkel,Rasmus,Sander,Jesper,Viktor,Alexander,Sebastian,Mathias,Elias,Isak,Filip,Gustav,Axel,Ole,Sindre,Kasper,Søren,Bjørn,Jørgen,Aron,Gunnar,Einar,Hákon,Birkir,Rúni"),
            Family = L("Johansson,Andersson,Karlsson,Nilsson,Eriksson,Larsson,Olsson,Persson,Svensson,Gustafsson,Lindberg,Lindqvist,Berg,Hansen,Johansen,Olsen,Larsen,Andersen,Pedersen,Nielsen,Kristiansen,Jensen,Christensen,Rasmussen,Sørensen,Jørgensen,Madsen,Haugen,Bakke,Solberg,Strand,Dahl,Lund,Halvorsen,Sigurðsson,Gunnarsson,Jónsson,Magnússon,Ólafsson,Poulsen,Holm,Ekström,Sjöberg,Åberg,Nyström"),
            CityStart = L("Ham,Hel,Kal,Kris,Lil,Mal,Nor,Ode,Ør,Sand,Sk,Strøm,Sunds,Tron,Ve,Vik,Ås,Bjør,Lund,Kong"),
            CityEnd = L("by,berg,holm,vik,stad,sund,dal,ås,rød,ness,fjord,havn,köping,mo,sø"),
            Clubs = L("IF {c},{c} IF,{c} FK,{c} BK,IFK {c},FK {c},{c} SK,{c} IK,{c} FF,{c} BIF,{c} Boldklub"),
        },
        new()
        {
            Key = "fi",
            Given = L("Mikko,Juha,Teemu,Jussi,Antti,Joni,Lauri,Eero,Aleksi,Ville,Janne,Sami,Tuomas,Otto,Roope,Rasmus,Kaspar,Martin,Karl,Rauno,Siim,Mattias,Henri,Ragnar,Taavi,Sander,Markus,Kristjan"),
            Family = L("Korhonen,Virtanen,Mäkinen,Nieminen,Mäkelä,Hämäläinen,Laine,Heikkinen,Koskinen,Järvinen,Lehtonen,Saarinen,Salminen,Heinonen,Niemi,Heikkilä,Kinnunen,Salonen,Turunen,Lindholm,Tamm,Saar,Sepp,Mägi,Kask,Kukk,Rebane,Ilves,Pärn,Kuusk,Lepik,Koppel,Vaher,Oja,Raudsepp"),
            CityStart = L("Haa,Jyvä,Kuo,Lah,Mik,Oul,Por,Rova,Sei,Tam,Tur,Vaa,Kok,Pär,Tar,Vil,Nar,Saa"),
            CityEnd = L("nen,la,joki,salo,koski,vesi,linna,järvi,pää,maa,mäe,vi,nu,lahti"),
            Clubs = L("{c} FC,FC {c},{c} JK,{c} PS,{c} IF,{c} Kalju,{c} JJK,{c} Palloseura,JK {c}"),
        },
        new()
        {
            Key = "ws",
            Given = L("Jakub,Kacper,Mateusz,Bartosz,Michał,Piotr,Kamil,Łukasz,Krzysztof,Tomasz,Paweł,Marcin,Patryk,Szymon,Wojciech,Przemysław,Adam,Dawid,Filip,Tomáš,Jan,Ondřej,Lukáš,Petr,Martin,Matěj,Vojtěch,Jiří,David,Marek,Milan,Róbert,Ľubomír,Dominik,Pavol"),
            Family = L("Nowak,Kowalski,Wiśniewski,Wójcik,Kowalczyk,Kamiński,Zieliński,Szymański,Woźniak,Dąbrowski,Kozłowski,Jankowski,Mazur,Kwiatkowski,Krawczyk,Piotrowski,Grabowski,Pawłowski,Michalski,Król,Wieczorek,Jabłoński,Majewski,Olszewski,Stępień,Malinowski,Górski,Novák,Svoboda,Novotný,Dvořák,Černý,Procházka,Kučera,Veselý,Horák,Němec,Pokorný,Pospíšil,Hájek,Jelínek,Růžička,Beneš,Fiala,Sedláček,Doležal,Zeman,Kolář,Kováč,Baláž,Lukáč,Hudák"),
            CityStart = L("Bia,Byd,Cho,Gli,Kra,Lub,Ost,Piotr,Rad,Sos,Tar,Zab,Zie,Pře,Ždi,Žil,Olo,Tep,Zlí,Koš"),
            CityEnd = L("ów,ice,sko,nów,goszcz,wice,lec,nica,ín,ava,ov,any,mouc,lice,ec,ina"),
            Clubs = L("{c} FC,Górnik {c},Lech {c},Wisła {c},Polonia {c},Zagłębie {c},Slavia {c},Baník {c},FK {c},MFK {c},Spartak {c},Dukla {c},Ruch {c},Sigma {c}"),
        },
        new()
        {
            Key = "yu",
            Given = L("Luka,Marko,Ivan,Nikola,Stefan,Filip,Petar,Mateo,Josip,Ante,Mario,Dario,Domagoj,Dušan,Aleksandar,Miloš,Nemanja,Đorđe,Vladimir,Lazar,Uroš,Edin,Amer,Haris,Emir,Armin,Jasmin,Žan,Jure,Rok,Tilen,Goran,Zoran,Bojan,Darko,Elif"),
            Family = L("Horvat,Kovačević,Babić,Marić,Jurić,Novak,Knežević,Vuković,Marković,Petrović,Jovanović,Nikolić,Đorđević,Ilić,Stojanović,Pavlović,Milošević,Stanković,Todorović,Popović,Savić,Mitrović,Živković,Hadžić,Hodžić,Begović,Mehmedović,Delić,Salihović,Krajnc,Kovačič,Zupan,Potočnik,Mlakar,Vidmar,Kralj,Stojkovski,Trajkovski,Nikolovski,Dimitrovski,Ristovski,Radulović,Vujović,Šćepanović,Bošković"),
            CityStart = L("Bel,Bor,Čač,Dub,Kra,Kru,Lozn,Niš,Novi,Osi,Pri,Rije,Sme,Spli,Tuz,Var,Vuk,Zen,Ško,Mos,Bit,Celj"),
            CityEnd = L("ac,ica,evo,ovo,grad,jevac,ište,ina,ak,ija,ec,ane,ola,je,ovar"),
            Clubs = L("FK {c},NK {c},HNK {c},{c} FC,Radnik {c},Borac {c},Rudar {c},Sloga {c},Mladost {c},Sutjeska {c},Vardar {c},Olimpija {c},Proleter {c}"),
        },
        new()
        {
            Key = "ru",
            Given = L("Aleksandr,Dmitri,Sergei,Andrei,Alexei,Maksim,Ivan,Nikita,Artem,Kirill,Denis,Roman,Pavel,Yuri,Igor,Oleg,Vladislav,Anton,Yevgeni,Mikhail,Konstantin,Fyodor,Ilya,Daniil,Vitali,Oleksandr,Mykola,Taras,Bohdan,Yaroslav,Andriy,Serhiy,Artsiom,Uladzimir"),
            Family = L("Ivanov,Smirnov,Kuznetsov,Popov,Vasilyev,Petrov,Sokolov,Mikhailov,Novikov,Fyodorov,Morozov,Volkov,Alekseyev,Lebedev,Semyonov,Yegorov,Pavlov,Kozlov,Stepanov,Nikolayev,Orlov,Andreyev,Makarov,Zaitsev,Solovyov,Borisov,Kovalenko,Bondarenko,Tkachenko,Shevchuk,Kravchenko,Moroz,Lysenko,Melnyk,Boyko,Marchenko,Savchenko,Rudenko,Karpenko,Kovalchuk,Sidorenko,Kazlou,Novik,Shpak"),
            CityStart = L("Belo,Bryan,Vor,Kras,Kur,Lipe,Novo,Orel,Rya,Sama,Tver,Tul,Chern,Zhito,Kher,Polt,Myr,Vin,Gro,Mogi"),
            CityEnd = L("sk,ov,nodar,ezh,ograd,ets,ino,ovka,ar,ne,ivka,ava,gorod,lyov,iv"),
            Clubs = L("FK {c},Dinamo {c},Spartak {c},Lokomotiv {c},Torpedo {c},Shakhtar {c},Metalist {c},Krylya {c},Neman {c},Arsenal {c},Volga {c},Rotor {c},Karpaty {c}"),
        },
        new()
        {
            Key = "ro",
            Given = L("Andrei,Alexandru,Mihai,Ionuţ,Florin,Cristian,Adrian,Bogdan,Ciprian,Claudiu,Constantin,Cosmin,Daniel,Dragoş,Gabriel,George,Iulian,Marius,Răzvan,Sorin,Ştefan,Valentin,Vlad,Radu,Nicolae,Octavian,Victor,Denis,Tudor,Eugen"),
            Family = L("Popescu,Ionescu,Popa,Pop,Radu,Dumitru,Stan,Stoica,Gheorghe,Matei,Ciobanu,Rusu,Munteanu,Constantin,Şerban,Moldovan,Mihai,Dinu,Marin,Tănase,Florea,Barbu,Nistor,Lungu,Ene,Toma,Cojocaru,Enache,Sandu,Neagu,Lazăr,Dobre,Ursu,Vasilescu,Mocanu,Roman,Preda,Dragomir,Stănescu,Ţurcanu"),
            CityStart = L("Ara,Bacă,Bra,Buză,Cra,Giur,Ia,Medi,Oră,Pite,Plo,Sibi,Sucea,Timi,Tulce,Vas,Bălţ,Ungh,Hun,Deva"),
            CityEnd = L("u,şti,ova,iu,ea,ov,şoara,aş,eni,ani,ad,eşti,ia"),
            Clubs = L("FC {c},CS {c},Universitatea {c},Petrolul {c},Dinamo {c},Rapid {c},Sportul {c},CSM {c},Gloria {c},Olimpia {c},Zimbru {c}"),
        },
        new()
        {
            Key = "hu",
            Given = L("Bence,Máté,Levente,Dominik,Dániel,Ádám,Balázs,Gergő,Márk,Zsolt,Krisztián,Attila,Tamás,Péter,László,Gábor,Norbert,Roland,Dávid,Barnabás,Csaba,Zoltán,Ákos,Milán,Bálint"),
            Family = L("Nagy,Kovács,Tóth,Szabó,Horváth,Varga,Kiss,Molnár,Németh,Farkas,Balogh,Papp,Takács,Juhász,Lakatos,Mészáros,Oláh,Simon,Rácz,Fekete,Szilágyi,Török,Fehér,Gál,Szűcs,Kocsis,Pintér,Fodor,Szalai,Sipos,Magyar,Lukács,Gulyás,Bíró,Király,Katona,Jakab,Sándor,Boros,Fazekas,Kelemen,Hegedűs,Deák,Szőke"),
            CityStart = L("Bé,Deb,Eger,Győ,Kapos,Kecs,Mis,Nyír,Pécs,Sop,Szeg,Szol,Tata,Vesz,Zala,Paks,Kis,Vác"),
            CityEnd = L("vár,ecen,egerszeg,háza,kemét,kolc,halom,falva,lak,rév,hely,szállás"),
            Clubs = L("{c} FC,{c} ETO,Vasas {c},Honvéd {c},{c} TE,{c} SE,{c} Haladás,{c} VSC,Budafok {c},Diósgyőr {c}"),
        },
        new()
        {
            Key = "gr",
            Given = L("Giorgos,Dimitris,Kostas,Nikos,Giannis,Christos,Panagiotis,Vasilis,Thanasis,Michalis,Stelios,Alexandros,Petros,Sotiris,Lazaros,Kyriakos,Andreas,Marios,Charalambos,Savvas,Nikolas,Loukas,Fotis,Tasos,Manolis"),
            Family = L("Papadopoulos,Papadakis,Georgiou,Nikolaou,Konstantinou,Ioannou,Christodoulou,Antoniou,Karagiannis,Vasileiou,Oikonomou,Papanikolaou,Dimitriou,Makris,Pappas,Alexiou,Athanasiou,Panagiotou,Michailidis,Theodorou,Kyriakou,Stavrou,Charalambous,Demetriou,Angelopoulos,Kotsiras,Samaras,Vlachos,Galanis,Zervas,Lambrou,Mavridis,Siopis"),
            CityStart = L("Ag,Ala,Dra,Ioan,Kala,Kar,Kav,Lam,Lar,Lema,Pat,Ser,Tri,Vol,Xan,Ode,Pafo,Kiti"),
            CityEnd = L("ina,os,issa,ata,ini,ra,alla,kali,ion,ida,na,polis"),
            Clubs = L("{c} FC,AEK {c},Apollon {c},Aris {c},Atromitos {c},Ethnikos {c},Olympiakos {c},Doxa {c},Anorthosis {c},AE {c},PAS {c},Asteras {c},Omonia {c}"),
        },
        new()
        {
            Key = "bg",
            Given = L("Georgi,Ivan,Dimitar,Nikolay,Hristo,Stoyan,Petar,Kiril,Martin,Todor,Valentin,Plamen,Radoslav,Svetoslav,Atanas,Borislav,Yordan,Emil,Kaloyan,Aleksandar"),
            Family = L("Ivanov,Georgiev,Dimitrov,Petrov,Nikolov,Hristov,Stoyanov,Todorov,Iliev,Vasilev,Atanasov,Petkov,Angelov,Kolev,Yordanov,Marinov,Popov,Dimov,Kostov,Stefanov,Mihaylov,Tsvetkov,Zhelev,Kirilov,Yankov,Bozhinov,Genchev,Slavchev"),
            CityStart = L("Bur,Dob,Gab,Has,Kar,Lov,Mon,Pazar,Ples,Plov,Sli,Smol,Var,Vid,Vrat"),
            CityEnd = L("gas,rich,rovo,kovo,ech,ana,dzhik,ven,dikov,in,na,tsa"),
            Clubs = L("Levski {c},Botev {c},Lokomotiv {c},Cherno More {c},Beroe {c},Slavia {c},Spartak {c},Etar {c},PFC {c},Dunav {c}"),
        },
        new()
        {
            Key = "tr",
            Given = L("Mehmet,Mustafa,Ahmet,Ali,Hüseyin,Hasan,İbrahim,İsmail,Murat,Emre,Burak,Yusuf,Ömer,Oğuzhan,Cenk,Arda,Kerem,Barış,Çağlar,Ozan,Serkan,Uğur,Volkan,Onur,Tolga,Eren,Kaan,Furkan,Berkay,Doğukan,Enes,Selçuk,Gökhan,Şener,Tunahan,Orkun,Elvin,Ramil,Tural,Emin"),
            Family = L("Yılmaz,Kaya,Demir,Şahin,Çelik,Yıldız,Yıldırım,Öztürk,Aydın,Özdemir,Arslan,Doğan,Kılıç,Aslan,Çetin,Kara,Koç,Kurt,Özkan,Şimşek,Polat,Korkmaz,Erdem,Güler,Aktaş,Tekin,Akın,Karaca,Bulut,Uçar,Güneş,Tuncay,Aksoy,Ünal,Keskin,Sarı,Bozkurt,Işık,Erkin,Gündüz,Mammadov,Aliyev,Huseynov,Hasanov,Guliyev"),
            CityStart = L("Ak,Anka,Bur,Çanak,Dem,Den,Erzu,Eski,Gazi,Kara,Kay,Kır,Kon,Mala,Manis,Orta,Sam,Tra,Yal,Ağ,Göz,Şam"),
            CityEnd = L("ova,sa,kale,ir,izli,rum,şehir,antep,ta,bük,ya,seri,tya,sun,bzon,dağ,su,köy"),
            Clubs = L("{c}spor,{c} Belediyespor,{c} FK,{c} Gençlik,{c} İdman Yurdu,{c} Gücü,{c} Sportif,Neftçi {c},{c} Demirspor,{c} Futbol Kulübü"),
        },
        new()
        {
            Key = "al",
            Given = L("Ardit,Arbër,Besart,Blerim,Elseid,Ermir,Florent,Gentian,Ilir,Klaus,Kristi,Ledian,Lorik,Milot,Rey,Sokol,Taulant,Valon,Xhelal,Ylber,Bekim,Endrit,Albion,Arlind,Fatos,Driton"),
            Family = L("Hoxha,Berisha,Gashi,Krasniqi,Shala,Kelmendi,Morina,Bytyqi,Hasani,Rexhepi,Dervishi,Cana,Lika,Kaçe,Basha,Ramadani,Hysaj,Mavraj,Memushaj,Abrashi,Sadiku,Lenjani,Rrahmani,Zeneli,Muçi,Ismajli,Uzuni,Bajrami,Kryeziu,Dauti,Halili"),
            CityStart = L("Apol,Bul,Dur,Elba,Fier,Gji,Ko,Kuk,Lez,Pogra,Shko,Tira,Vlo,Pri,Gjila,Fer,Peja,Mitro"),
            CityEnd = L("ës,qiza,san,rrës,ça,ra,dec,shtinë,vicë,anë,në,ri"),
            Clubs = L("KF {c},FK {c},KS {c},Partizani {c},Skënderbeu {c},Teuta {c},Vllaznia {c},Besa {c},Flamurtari {c},Drita {c},Feronikeli {c}"),
        },
        new()
        {
            Key = "bal",
            Given = L("Artūrs,Jānis,Kristaps,Roberts,Mārtiņš,Edgars,Andris,Dāvis,Raivis,Vladislavs,Deniss,Aleksandrs,Lukas,Mantas,Tomas,Justas,Paulius,Donatas,Arvydas,Gytis,Vykintas,Ernestas,Nerijus,Žygimantas,Darius,Edvinas"),
            Family = L("Bērziņš,Kalniņš,Ozoliņš,Jansons,Liepiņš,Krūmiņš,Balodis,Zariņš,Kļaviņš,Vītols,Kazlauskas,Jankauskas,Petrauskas,Stankevičius,Vasiliauskas,Žukauskas,Butkus,Paulauskas,Urbonas,Kavaliauskas,Baranauskas,Navickas,Rimkus,Šimkus,Lukoševičius,Ivanauskas,Černiauskas"),
            CityStart = L("Aluk,Dauga,Jelga,Jūrma,Liepā,Rēze,Tuku,Valmie,Kau,Klai,Mari,Pane,Šiau,Uten,Vilka,Alyt"),
            CityEnd = L("pils,va,la,kne,ja,ne,nas,pėda,liai,ampolė,us,ė,ra"),
            Clubs = L("FK {c},{c} FK,Žalgiris {c},Sūduva {c},Metta {c},Spartaks {c},FS {c},Banga {c},Hegelmann {c},Dainava {c}"),
        },
        new()
        {
            Key = "ka",
            Given = L("Giorgi,Levan,Nika,Davit,Luka,Irakli,Lasha,Otar,Zurab,Saba,Tornike,Vakhtang,Jaba,Guram,Budu,Nodar,Mikheil,Gela,Shota,Valeri,Anzor"),
            Family = L("Beridze,Kapanadze,Gelashvili,Maisuradze,Giorgadze,Lomidze,Tsiklauri,Bolkvadze,Nozadze,Mchedlishvili,Kiteishvili,Lobzhanidze,Kakabadze,Zivzivadze,Chakvetadze,Davitashvili,Gvilia,Shengelia,Kverkvelia,Tabidze,Kacharava,Tsitaishvili,Japaridze,Abuladze"),
            CityStart = L("Bat,Gor,Khash,Kuta,Mart,Rus,Sam,Tel,Zug,Ozur,Tski,Sach"),
            CityEnd = L("umi,i,uri,isi,vili,eti,dia,ani,altubo,khere"),
            Clubs = L("FC {c},Dinamo {c},Torpedo {c},Merani {c},Shukura {c},Locomotive {c},Samgurali {c},Gagra {c}"),
        },
        new()
        {
            Key = "hy",
            Given = L("Aram,Armen,Arman,Artur,Davit,Edgar,Gor,Hovhannes,Karen,Levon,Narek,Tigran,Vahagn,Varazdat,Hayk,Gevorg,Khoren,Sargis,Vardan,Erik,Zaven"),
            Family = L("Hovhannisyan,Harutyunyan,Sargsyan,Khachatryan,Grigoryan,Petrosyan,Hakobyan,Avetisyan,Ghazaryan,Karapetyan,Mkrtchyan,Vardanyan,Poghosyan,Manukyan,Arakelyan,Babayan,Simonyan,Gevorgyan,Martirosyan,Yeghiazaryan,Barseghyan,Galstyan,Movsisyan,Avagyan,Ayvazyan"),
            CityStart = L("Abov,Ala,Ara,Arta,Ashta,Gyum,Ijev,Kapa,Masi,Vanad,Yegh,Gori,Goris"),
            CityEnd = L("yan,rak,shat,zor,ri,van,dzor,ashen,avir,is"),
            Clubs = L("FC {c},Ararat {c},Shirak {c},Pyunik {c},Alashkert {c},Urartu {c},Gandzasar {c},Lori {c},Van {c}"),
        },
        new()
        {
            Key = "ar",
            Given = L("Mohamed,Ahmed,Mahmoud,Omar,Youssef,Ali,Hassan,Karim,Amr,Tarek,Khaled,Abdullah,Salem,Fahad,Saleh,Faisal,Nasser,Hamza,Bilal,Rami,Walid,Yacine,Riyad,Sofiane,Achraf,Hakim,Anis,Mehdi,Adel,Ismail,Ayoub,Nabil,Saad,Mansour,Sultan,Majed,Hussein,Ibrahim,Zakaria"),
            Family = L("Al-Dawsari,Al-Shehri,Al-Harbi,Al-Ghamdi,Al-Qahtani,Al-Mutairi,Al-Otaibi,Al-Zahrani,Al-Amri,Al-Hammadi,Al-Mansouri,Al-Kaabi,Al-Marzouqi,Al-Sulaiti,Al-Rawi,Haddad,Khalil,Mansour,Hamdi,Fathi,Hegazi,Abdelaziz,Attia,Shehata,Benali,Belkacem,Bouzid,Brahimi,Slimani,Feghouli,Benrahma,El Amrani,El Idrissi,Ouazzani,Bennani,Chaouchi,Jaziri,Khazri,Msakni,Ben Youssef,Sassi,Trabelsi,Maaloul,Saber,Farouk,Mostafa,Ashour,Mahdi"),
            CityStart = L("Ab,Ain,Bani,Dam,Dar,Fu,Ha,Jaz,Ka,Mar,Mana,Qa,Sha,Tar,Zar,Bou,Sidi,Oum,Ras,Khor"),
            CityEnd = L("ha,ira,bir,hor,ima,sa,ouf,rah,nia,qa,jah,zia,lah,dir,mal"),
            Clubs = L("Al-{c},{c} SC,Ittihad {c},Wydad {c},Raja {c},Espérance {c},Hilal {c},Ahly {c},Nasr {c},Shabab {c},JS {c},MC {c},CS {c},Étoile {c},Ittifaq {c}"),
        },
        new()
        {
            Key = "fa",
            Given = L("Ali,Mehdi,Reza,Mohammad,Hossein,Amir,Saeed,Masoud,Ehsan,Milad,Morteza,Alireza,Karim,Omid,Vahid,Payam,Ahmad,Farid,Sharif,Firdavs,Shahrom,Parviz,Jamshid,Zubayd"),
            Family = L("Hosseini,Mohammadi,Rezaei,Ahmadi,Karimi,Jafari,Moradi,Rahimi,Ghorbani,Hashemi,Nazari,Sadeghi,Ebrahimi,Kazemi,Mousavi,Amiri,Azizi,Noorollahi,Kanaani,Mohebi,Shojaei,Ansarifard,Haghighi,Rahmonov,Nazarov,Karimov,Sharipov,Ergashev,Popal,Stanikzai,Sultani,Faizi"),
            CityStart = L("Ab,Ahv,Ara,Bam,Esfa,Gorg,Hama,Kash,Ker,Mash,Qaz,Sab,Shir,Tab,Yaz,Zan,Khuj,Kul"),
            CityEnd = L("az,dan,han,an,ad,abad,rud,shahr,vin,riz,jan,ab"),
            Clubs = L("{c} FC,Esteghlal {c},Sepahan {c},Foolad {c},Zob Ahan {c},Tractor {c},Paykan {c},Sanat Naft {c},Malavan {c},Istiqlol {c},Khayr {c}"),
        },
        new()
        {
            Key = "he",
            Given = L("Yossi,Eran,Omer,Dor,Tomer,Eli,Itay,Liel,Manor,Shon,Ido,Noam,Gil,Amir,Roi,Eden,Yonatan,Ofir,Nir,Lior,Dan,Ariel,Guy,Oz,Raz"),
            Family = L("Cohen,Levi,Mizrahi,Peretz,Biton,Dahan,Avraham,Friedman,Azulay,Katz,Yosef,David,Amar,Ohayon,Hadad,Gabay,Ben-David,Shalom,Ben-Haim,Malka,Zohar,Elbaz,Weiss,Golan,Baruch"),
            CityStart = L("Ash,Bat,Dimo,Hade,Her,Kir,Nahar,Nes,Ofa,Raa,Ram,Sde,Tzfa,Yok,Arad"),
            CityEnd = L("dod,ya,na,ra,liya,kim,on,im,zion,ot,at"),
            Clubs = L("Hapoel {c},Maccabi {c},Beitar {c},Bnei {c},Ironi {c},Sektzia {c},Hakoah {c},Ihud {c}"),
        },
        new()
        {
            Key = "wa",
            Given = L("Ibrahima,Moussa,Mamadou,Cheikh,Ousmane,Abdoulaye,Seydou,Boubacar,Lamine,Amadou,Kwame,Kofi,Kwabena,Yaw,Kojo,Emmanuel,Samuel,Joseph,Victor,Chinedu,Emeka,Obinna,Tunde,Ademola,Ahmed,Wilfried,Serge,Yves,Christian,Patrick,Franck,Junior,Arnaud,Fousseni,Ismaël,Souleymane"),
            Family = L("Diallo,Traoré,Touré,Koné,Camara,Sow,Ndiaye,Diop,Sarr,Fall,Faye,Cissé,Sylla,Keita,Coulibaly,Diarra,Sangaré,Ouattara,Kaboré,Zongo,Mensah,Boateng,Asante,Owusu,Appiah,Acheampong,Agyemang,Ofori,Okafor,Okonkwo,Eze,Nwosu,Adeyemi,Balogun,Okoro,Ogunleye,Mbarga,Ngadeu,Aboubakar,Nkoudou,Kouassi,Yao,Seri,Doumbia,Fofana,Bamba,Sanogo,Dembélé,Kanté"),
            CityStart = L("Aba,Bama,Bou,Daka,Kuma,Ouaga,Tama,Kade,Tema,Por,Gao,Sega,Kan,Abe,Ibad,Ilo,Kaya,Ndjo,Yamou,Kori"),
            CityEnd = L("ku,ko,ma,si,le,na,dou,ssi,kro,ré,oua,ri,da,gou,mbé,sso"),
            Clubs = L("{c} FC,{c} United,AS {c},Stade {c},Union {c},Hearts of {c},{c} Stars,{c} Rangers,Olympic {c},Racing {c},Espoir {c},Renaissance {c},Etoile {c}"),
        },
        new()
        {
            Key = "bantu",
            Given = L("Thabo,Sipho,Themba,Bongani,Mandla,Lebogang,Teboho,Tshepo,Kagiso,Percy,Siyabonga,Lucky,Knowledge,Tendai,Tinashe,Tatenda,Blessing,Farai,Kudakwashe,Patson,Enock,Clatous,Kennedy,Gift,Elvis,Chancel,Cédric,Jonathan,Yannick,Aristote,Dieumerci,Hakim"),
            Family = L("Nkosi,Dlamini,Ndlovu,Khumalo,Mokoena,Mahlangu,Zulu,Mthembu,Sithole,Mabaso,Ngcobo,Mkhize,Moyo,Ncube,Sibanda,Chikwanha,Musona,Mwale,Phiri,Banda,Mbewe,Chanda,Daka,Sakala,Mulenga,Bakambu,Mayele,Kakuta,Masuaku,Bolasie,Kebano,Ilunga,Tshibola,Mutombo,Ngoyi,Mwepu,Kalonji,Rakotomalala,Andrianarivo,Mukuna"),
            CityStart = L("Bula,Chi,Gabo,Kim,Lubu,Lusa,Mase,Mbe,Nda,Polo,Rusten,Tshwa,Win,Kiga,Buta,Mwa,Soshan"),
            CityEnd = L("wayo,ngola,mbashi,ka,ne,nsa,ru,le,lo,ni,ba,kwe,wana,guve"),
            Clubs = L("{c} Chiefs,{c} Stars,{c} Highlanders,{c} United,{c} City,Dynamos {c},Power {c},{c} Wanderers,Mighty {c},Rayon {c},TP {c},AS {c},{c} Swallows"),
        },
        new()
        {
            Key = "ea",
            Given = L("Michael,Dennis,Victor,Eric,Johanna,Kenneth,Brian,Allan,Emmanuel,Farouk,Abdi,Mohamed,Abubakar,Ibrahim,Saidi,Mbwana,Simon,Dawit,Getaneh,Shimelis,Abel,Ashenafi,Yared,Girma,Tesfaye,Omar,Khalid,Isaac,Moses,Jude"),
            Family = L("Wanyama,Olunga,Otieno,Ochieng,Odhiambo,Mwangi,Kamau,Kariuki,Omondi,Oduor,Onyango,Mutua,Kimani,Njoroge,Okwi,Ssemakula,Mutyaba,Aucho,Miya,Msuva,Kapombe,Mkude,Ngassa,Tekle,Kebede,Tadesse,Bekele,Haile,Gebremedhin,Worku,Abdullahi,Warsame,Mohamud,Ladu,Deng,Garang,Malish"),
            CityStart = L("Ada,Arba,Bahir,Dire,Eldo,Gulu,Kisu,Mbara,Moro,Mwan,Naku,Thi,Aru,Dodo,Tanga,Hawa,Juba,Meke"),
            CityEnd = L("ma,ret,ka,ru,sha,gora,mu,za,ssa,ba,dar,le,sa"),
            Clubs = L("{c} FC,{c} Stars,{c} United,{c} City,{c} Rangers,{c} Sugar,{c} Warriors,Simba {c},{c} Ketema,{c} Police"),
        },
        new()
        {
            Key = "jp",
            Given = L("Takumi,Daichi,Kaoru,Ritsu,Hiroki,Yuto,Kento,Shoya,Kyogo,Wataru,Ko,Yuki,Shinji,Keisuke,Makoto,Ryota,Daiki,Sho,Genki,Hidemasa,Junya,Ayase,Koki,Hayato,Tomoya,Yosuke,Kazuki,Shuto,Naoki,Taishi"),
            Family = L("Sato,Suzuki,Takahashi,Tanaka,Watanabe,Ito,Yamamoto,Nakamura,Kobayashi,Kato,Yoshida,Yamada,Sasaki,Yamaguchi,Matsumoto,Inoue,Kimura,Hayashi,Shimizu,Yamazaki,Mori,Abe,Ikeda,Hashimoto,Ishikawa,Ogawa,Maeda,Fujita,Okada,Endo,Nakajima,Morita,Hasegawa,Kubo,Ueda,Itakura"),
            CityStart = L("Aki,Fuku,Hama,Hiro,Ichi,Kana,Kashi,Kita,Kuma,Mito,Naga,Oka,Sai,Sen,Shimi,Taka,Toku,Yama"),
            CityEnd = L("ta,oka,matsu,shima,gawa,moto,saki,zawa,no,hara,yama,mura,da,zu"),
            Clubs = L("{c} FC,FC {c},{c} United,{c} Blaze,{c} Hornets,{c} Wings,{c} Sakura,{c} Dolphins,{c} Arrows,{c} Thunder"),
        },
        new()
        {
            Key = "kr", Style = NameStyle.FamilyFirst,
            Given = L("Min-jae,Jae-sung,Hee-chan,Kang-in,Woo-yeong,Gue-sung,In-beom,Seung-ho,Young-gwon,Chang-hoon,Tae-hwan,Jin-su,Hyun-woo,Dong-won,Seol-young,Jun-ho,Sang-ho,Ki-hun,Jong-gyu,Seung-woo,Kyung-won,Yong-woo,Min-kyu,Il-song,Kwang-ryong"),
            Family = L("Kim,Lee,Park,Choi,Jung,Kang,Cho,Yoon,Jang,Lim,Han,Oh,Seo,Shin,Kwon,Hwang,Ahn,Song,Jeon,Hong,Yoo,Ko,Moon,Yang,Son,Bae,Baek,Heo,Nam,Ri,Jong,Pak"),
            CityStart = L("An,Bu,Cheong,Chun,Dae,Gim,Gwang,Gyeong,Jeon,Seong,Su,Ul,Yeo,Chang,Gang,Mok"),
            CityEnd = L("san,ju,won,cheon,jeon,nam,gu,dong,pyeong,neung,po"),
            Clubs = L("{c} FC,{c} United,{c} Citizen,{c} Steelers,{c} Dragons,{c} Bluewings,{c} Lions,{c} Tigers,{c} Stars,{c} Phoenix"),
        },
        new()
        {
            Key = "cn", Style = NameStyle.FamilyFirst,
            Given = L("Wei,Lei,Jun,Tao,Peng,Hao,Bin,Yang,Jie,Qiang,Long,Chen,Xiang,Yu,Zhen,Ming,Ning,Kai,Hui,Rui,Yi,Fei,Xin,Jian,Hong,Ka Ho,Chun Lok,Wai Kit,Jia Jun,Zhi Hao"),
            Family = L("Wang,Li,Zhang,Liu,Chen,Yang,Huang,Zhao,Wu,Zhou,Xu,Sun,Ma,Zhu,Hu,Guo,He,Lin,Gao,Luo,Zheng,Liang,Xie,Song,Tang,Han,Feng,Deng,Cao,Peng,Zeng,Xiao,Tian,Dong,Pan,Yuan,Cai,Jiang,Wong,Chan,Leung,Lam,Cheung,Ng,Tan,Lim"),
            CityStart = L("An,Bao,Chang,Chong,Da,Fu,Guang,Hang,Hai,Jin,Kun,Lan,Nan,Qing,Shen,Tai,Wu,Xia,Zheng,Yan"),
            CityEnd = L("zhou,jing,sha,men,yang,chun,ning,ming,tai,dao,kou,hai,an,du,ping"),
            Clubs = L("{c} FC,{c} Dragons,{c} Lions,{c} Tigers,{c} Phoenix,{c} Rangers,{c} Eagles,{c} Pegasus,{c} Rovers,{c} Tornado"),
        },
        new()
        {
            Key = "th", Style = NameStyle.Plain,
            Given = L("Supachok,Ekanit,Theerathon,Sarach,Bordin,Pansa,Kritsada,Weerathep,Suphanat,Channarong,Sasalak,Peeradon,Thitipan,Nattawut,Apiwat,Worachit,Kawin,Jakkaphan,Phitiwat,Tanaboon,Pokklaw,Sumanya,Adisak,Somsak"),
            Family = L("Songkrasin,Dangda,Chamratsamee,Phala,Mueanta,Hemviboon,Bunmathan,Yooyen,Kaewprom,Srisai,Pluemjai,Pomphan,Chaiyawong,Thongkham,Saengchan,Wongsa,Sirimongkhon,Inthasen,Khemdee,Phromrak,Kanyok,Puangchan,Chotiphan,Rattanapong"),
            CityStart = L("Bang,Buri,Chai,Chon,Khon,Lam,Nakhon,Nong,Pat,Phi,Ratcha,Sa,Suphan,Ubon,Udon,Prachuap"),
            CityEnd = L("kok,ram,yaphum,buri,kaen,pang,thani,khai,ya,sri,ket,lok"),
            Clubs = L("{c} FC,{c} United,{c} City,Police {c},Port {c},{c} Warriors,{c} Rovers,{c} Glass"),
        },
        new()
        {
            Key = "vn", Style = NameStyle.FamilyFirst, CityWords = true,
            Given = L("Van Hau,Quang Hai,Cong Phuong,Tuan Anh,Van Toan,Hung Dung,Duy Manh,Tien Linh,Van Lam,Xuan Truong,Thanh Chung,Hoang Duc,Van Thanh,Minh Vuong,Tien Dung,Van Quyet,Duc Chinh,Hai Long,Tuan Hai,Viet Anh"),
            Family = L("Nguyen,Tran,Le,Pham,Hoang,Phan,Vu,Dang,Bui,Do,Ho,Ngo,Duong,Ly,Dinh,Truong,Quach"),
            CityStart = L("Bien,Binh,Da,Hai,Ha,Nam,Quang,Thanh,Vinh,Can,Dong,Lam,Song,Tay"),
            CityEnd = L("Hoa,Duong,Nang,Phong,Noi,Ninh,Dinh,Tho,Thap,Long,Son,Giang"),
            Clubs = L("{c} FC,{c} United,{c} City,CLB {c}"),
        },
        new()
        {
            Key = "id",
            Given = L("Egy,Witan,Asnawi,Evan,Pratama,Rizky,Ridho,Fachruddin,Saddil,Marselino,Irfan,Yakob,Dimas,Ramadhan,Safawi,Faisal,Syafiq,Hazwan,Akhyar,Aidil,Arif,Zulfahmi,Hafizul,Nazmi,Bagus,Yanto,Andik,Boaz,Titus"),
            Family = L("Maulana,Sulaeman,Arhan,Putra,Rachmat,Wijaya,Santoso,Saputra,Pratama,Hidayat,Nugroho,Setiawan,Kurniawan,Firmansyah,Ramadhan,Rasid,Ahmad,Abdullah,Rahman,Ismail,Hassan,Yusof,Ibrahim,Osman,Aziz,Halim,Zainal,Bakar,Sani"),
            CityStart = L("Ban,Beka,Bogo,Cire,Denpa,Jaya,Kedi,Mada,Mala,Pada,Pale,Sema,Sura,Taba,Tangga,Kuan,Sere"),
            CityEnd = L("dung,si,bon,ri,sar,pura,ng,mbang,ran,baya,lang,rang,tan"),
            Clubs = L("{c} FC,{c} United,PS {c},Persada {c},{c} City,Sriwijaya {c},Sabah {c},{c} Warriors"),
        },
        new()
        {
            Key = "sea", Style = NameStyle.Plain,
            Given = L("Aung,Kyaw,Zaw,Thet,Maung,Hein,Win,Soe,Htet,Sokha,Chan,Vathanaka,Sopheak,Visal,Phoutthasay,Soukaphone,Khampheng,Bounthavy,Vongsa"),
            Family = L("Thu,Min,Naing,Lin,Oo,Htike,Tun,Kyaw,Sithu,Keo,Sok,Chhun,Vong,Sin,Phomsouvanh,Vongchiengkham,Sayavutthi,Keomany,Inthavong"),
            CityStart = L("Yan,Man,Nay,Pha,Siem,Kam,Batt,Luang,Vien,Sava,Pak"),
            CityEnd = L("gon,dalay,pyi,ri,reap,pot,ambang,prabang,tiane,nakhet,se"),
            Clubs = L("{c} United,{c} FC,{c} City,{c} Stars,{c} Warriors"),
        },
        new()
        {
            Key = "sa",
            Given = L("Gurpreet,Sandesh,Anirudh,Lallianzuala,Manvir,Sahal,Udanta,Ashique,Rahul,Jeakson,Amarjit,Subhasish,Brandon,Anwar,Mohammed,Imran,Kashif,Hassan,Zesh,Harun,Jamal,Topu,Anjan,Bimal,Chencho"),
            Family = L("Singh,Kumar,Sharma,Jhingan,Thapa,Bheke,Chhangte,Kuruniyan,Bose,Gurung,Tamang,Rai,Shrestha,Siddiqui,Khan,Ahmed,Rahman,Hossain,Bhuiyan,Chowdhury,Islam,Gyeltshen,Dorji,Wangchuk,Iqbal,Qureshi,Malik"),
            CityStart = L("Ahm,Ban,Chan,Dha,Hyder,Jai,Kol,Luck,Mum,Pu,Kara,Lah,Chitta,Kath,Pokh,Thim"),
            CityEnd = L("abad,galore,digarh,ka,pur,kata,now,bai,ne,chi,ore,gong,mandu,ara,phu"),
            Clubs = L("{c} FC,{c} City,{c} United,{c} Blasters,{c} Tigers,{c} Warriors,{c} Sporting,{c} Kings"),
        },
        new()
        {
            Key = "ca",
            Given = L("Eldor,Jaloliddin,Otabek,Abbosbek,Khojimat,Dostonbek,Islom,Azizbek,Sherzod,Bakhtiyor,Islambek,Baurzhan,Yerlan,Askhat,Nurlan,Dastan,Temirlan,Islam,Erlan,Mirlan,Kairat,Ruslan,Arslanmyrat"),
            Family = L("Shomurodov,Masharipov,Fayzullaev,Urunov,Khamrobekov,Erkinov,Alikulov,Ashurmatov,Tukhtasinov,Abiken,Zainutdinov,Beisebekov,Kuat,Shomko,Tagybergen,Murzaev,Shukurov,Kichin,Akhmedov,Tashpulatov,Orazsahedov,Annadurdyyev,Karimov,Nurmagambetov,Seitov,Umarov"),
            CityStart = L("Akto,Alma,Ast,Bukh,Fer,Kara,Kokand,Nam,Osh,Pav,Sam,Shym,Tash,Termi,Aral,Kost,Ashga,Mary"),
            CityEnd = L("be,ty,ana,ara,gana,ganda,angan,lodar,arkand,kent,kand,ez,bat,anay,ar"),
            Clubs = L("FK {c},{c} FK,Kairat {c},Ordabasy {c},Dostuk {c},Nasaf {c},Lokomotiv {c},Neftchi {c},Navbahor {c},Pakhtakor {c},Tobol {c},Altyn Asyr {c}"),
        },
        new()
        {
            Key = "pac",
            Given = L("Tommy,Roy,Nelson,Micah,Benjamin,Raphael,Atkin,Ati,Jesse,Roneel,Napolioni,Joses,Judah,Henry,Jordan,Brian,Alwin,Michel,Bertrand,Pita,Waisake,Samuela"),
            Family = L("Semmy,Ngamea,Taputu,Kabini,Kaltak,Tasip,Kakate,Naidu,Krishna,Tuivuna,Rokotakala,Nakalevu,Waqa,Koroitamana,Vasi,Hmae,Tiamu,Kauma,Dalla,Sale,Molia,Kuri"),
            CityStart = L("Lae,Hon,Port,Lau,Nadi,Ba,Lami,Auki,Gizo,Luga,Lena,Sigato,Luga"),
            CityEnd = L("ka,iara,toka,va,nu,ga,ville,ana,ki"),
            Clubs = L("{c} FC,{c} United,{c} Stars,{c} Rovers,{c} City"),
        },
    }.ToDictionary(r => r.Key, StringComparer.Ordinal);

    /// <summary>
    /// Lets a caller test a key without catching an exception, where Get would throw. The match is
    /// case-sensitive like the table's, and a null key raises ArgumentNullException instead of
    /// returning false.
    /// </summary>
    public static bool HasRegion(string key) => Regions.ContainsKey(key);

    /// <summary>
    /// Looks the key up once and turns a miss into a DataGenException that quotes the key, so a
    /// misspelt region in the input is reported by name. A null key does not reach that message:
    /// the dictionary itself throws ArgumentNullException.
    /// </summary>
    public static Region Get(string key) =>
        Regions.TryGetValue(key, out var region) ? region : throw new DataGenException($"Unknown name region '{key}'.");

    /// <summary>
    /// A view over the table's values, with nothing copied. Dictionary promises no enumeration
    /// order, so code that draws random names while walking this sequence should sort by Key first
    /// if its output has to be repeatable.
    /// </summary>
    public static IEnumerable<Region> All => Regions.Values;

    /// <summary>A full and a short name for a player from the region.</summary>
    public static (string Full, string Short) Person(Region region, Rng rng)
    {
        // The given name and then the family name are drawn before the style is looked at, so each
        // call starts with the same two picks. What follows differs: FamilyFirst, Plain and the
        // default branch draw nothing more, Hispanic and Lusophone add one chance and sometimes a
        // third pick, and Brazilian can add a second chance. One call therefore uses between two
        // and five draws.
        string given = rng.Pick(region.Given);
        // This is the family name the short name keeps in the styles that use an initial. A second
        // family name, where one is drawn, is only ever added to the full name. Entries of several
        // words, such as "van der Meer" or "Al-Harbi", are used whole.
        string family = rng.Pick(region.Family);
        // Takes the first UTF-16 unit and adds a full stop: "Íñigo" gives "Í." and "Łukasz" gives
        // "Ł.". This needs the accented letters in the lists to be single precomposed characters;
        // a base letter followed by a combining mark would lose its mark here. An empty name would
        // throw, which L prevents by dropping empty entries. Case is kept, so the lists must start
        // given names with a capital.
        string Initial(string name) => name[..1] + ".";
        // Each case returns its own pair, full name first and short name second. The braces around
        // the cases matter: the sections of a switch share one scope in C#, and several of them
        // declare a local called full, which would not compile without a block of its own.
        switch (region.Style)
        {
            // Used by the "kr", "cn" and "vn" entries. Their given names are often of two parts,
            // such as "Ki-hun" or "Hai Long", and an initial would keep only the first letter of
            // the first part; this branch never shortens them.
            case NameStyle.FamilyFirst:
            {
                // Family "Seo" and given "Ki-hun" make "Seo Ki-hun". The number of different
                // results is at most the product of the two lists: "vn" has 17 family and 20 given
                // names, so 340 full names, and a larger group of players from that region must
                // contain repeats.
                string full = family + " " + given;
                // Both halves of the pair are the same string, so code that shows the short name
                // gets no shorter text for these regions and must have room for the full one.
                return (full, full);
            }
            // Used by the "th" and "sea" entries. It differs from FamilyFirst only in the order of
            // the two parts, and from the default branch only in the short name, which is not cut
            // to an initial.
            case NameStyle.Plain:
            {
                // Given "Bordin" and family "Srisai" make "Bordin Srisai". The two picks are not
                // compared with each other, so a word that stands in both lists, as "Kyaw" does
                // for "sea", can fill both places.
                string full = given + " " + family;
                // The full name serves as the short name too, so two players share a short name
                // here only when they also share the full one.
                return (full, full);
            }
            // Used by the "es" entry. The family name drawn first stays directly after the given
            // name and is the one the short name keeps; an extra family name goes to the end.
            // Lusophone does the reverse and puts the extra name in the middle.
            case NameStyle.Hispanic:
            {
                // Decides whether to try for a second family name. The chance is drawn on each
                // call that gets here, but the pick inside happens only when it succeeds, so the
                // Rng advances by a different amount from one name to the next.
                if (rng.Chance(0.5))
                {
                    // Drawn from the same list as the first family name, so the two can be equal;
                    // the next line deals with that.
                    string second = rng.Pick(region.Family);
                    // Refuses a doubled name: with family "Ruiz" and second "Ruiz" the method
                    // falls through to the single form instead of writing "Hugo Ruiz Ruiz". With
                    // family "Navarro" and second "Molina" the result is "Hugo Navarro Molina" and
                    // "H. Navarro". There is no new pick after a clash, so two-name results are
                    // slightly rarer than the chance suggests: the list has 46 names, and with
                    // equal odds for each that is 0.5 x 45 / 46, or about 48.9%.
                    if (second != family) return ($"{given} {family} {second}", $"{Initial(given)} {family}");
                }
                // Reached in two ways: the chance failed, or the second pick matched the first.
                // The short name is built exactly as in the two-name form, so "H. Navarro" can
                // stand for both "Hugo Navarro" and "Hugo Navarro Molina", and a short name alone
                // does not identify a player.
                return ($"{given} {family}", $"{Initial(given)} {family}");
            }
            // Used by the "pt" entry, and shares its body with the Brazilian case below. A change
            // made here to the order of names or to the odds affects both styles.
            case NameStyle.Lusophone:
            // Used by the "br" entry. It takes the same path as Lusophone up to the last test,
            // which can replace the usual short name with the bare given name.
            case NameStyle.Brazilian:
            {
                // Starts as the two-part name and is overwritten only if a different middle name
                // turns up, so the returns below need no separate case for names without one.
                string full = $"{given} {family}";
                // Just under half of the names try for a middle name. As in the Hispanic branch,
                // the pick inside is made only when the chance succeeds, and a clash is not drawn
                // again.
                if (rng.Chance(0.45))
                {
                    // The extra name comes from Family, not Given: what goes in the middle is
                    // another family name.
                    string middle = rng.Pick(region.Family);
                    // The new name goes before the family name drawn first, so that one stays last
                    // and still matches the short name. Given "Rui", family "Lopes" and middle
                    // "Nunes" make "Rui Nunes Lopes" with the short name "R. Lopes". If the middle
                    // name is also "Lopes", full stays "Rui Lopes". With 42 names in the "pt" list
                    // and equal odds for each, about 0.45 x 41 / 42, or 43.9%, end up with three
                    // parts.
                    if (middle != family) full = $"{given} {middle} {family}";
                }
                // The style is tested first, and && stops there for Lusophone, so those names do
                // not use up this draw; swapping the two conditions would change the sequence of
                // random values for "pt". When it succeeds, only the short name changes: given
                // "Caio", middle "Rocha" and family "Lima" return "Caio Rocha Lima" and "Caio".
                // The draw is independent of the middle name, so two-part and three-part names are
                // equally likely to get it.
                if (region.Style == NameStyle.Brazilian && rng.Chance(0.33)) return (full, given);
                // The usual result for Lusophone, and for the roughly two thirds of Brazilian
                // names that failed the test above. The initial is followed by the last family
                // name; the middle name is never part of the short form, so "Caio Rocha Lima"
                // becomes "C. Lima".
                return (full, $"{Initial(given)} {family}");
            }
            // Handles Western, and would also take any style later added to NameStyle without a
            // case of its own: such a style would get Western names with no error, so a new style
            // needs a case above.
            default:
                // Given "Owen" and family "Price" return "Owen Price" and "O. Price". The family
                // name is not cut at spaces, hyphens or apostrophes: "Sem" with "van den Berg"
                // gives "S. van den Berg", and "Omar" with "Al-Harbi" gives "O. Al-Harbi".
                return ($"{given} {family}", $"{Initial(given)} {family}");
        }
    }

    /// <summary>A city of the region built from its name parts.</summary>
    public static string City(Region region, Rng rng)
    {
        // The start is drawn before the end, each in its own statement, which keeps the order of
        // the two draws plain. Only pairs of these parts can come out, and that limits how many
        // different cities a region has: "en" has 36 starts and 20 ends, so at most 720, while
        // "pac" has 12 different starts and 9 ends, so at most 108. A loop that looks for unused
        // cities must allow for this limit.
        string start = rng.Pick(region.CityStart);
        // Ends are written in lower case where they are glued to the start, and with a capital in
        // the "vn" entry, where they become a word of their own. The method changes no case, so
        // the lists have to follow this.
        string end = rng.Pick(region.CityEnd);
        // Without CityWords the parts are joined directly: "Ash" and "ford" give "Ashford". With
        // it they are separated by a space: "Bien" and "Hoa" give "Bien Hoa". Setting the flag for
        // a region whose ends are lower case would give names such as "Ash ford".
        return region.CityWords ? start + " " + end : start + end;
    }

    /// <summary>
    /// Picks one of the region's templates and puts the city in place of {c}: for "Ashford", "{c}
    /// United" gives "Ashford United" and "FC {c}" gives "FC Ashford". Text that touches the marker
    /// stays attached, so "{c}spor" with "Akova" gives "Akovaspor". The city is passed in, not
    /// drawn here, so a caller can give several clubs the same city; it then has only as many
    /// different names as there are templates, which is four for "vn". An empty city leaves the
    /// rest of the template with its space, as in " United".
    /// </summary>
    public static string Club(Region region, string city, Rng rng) =>
        rng.Pick(region.Clubs).Replace("{c}", city, StringComparison.Ordinal);
}
