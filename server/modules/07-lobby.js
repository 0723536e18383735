'use strict';
// The lobby's table registry: the table list, seats, and the open, start and end of tables.
// Every push about tables goes to the room "tableList", the sender and the table's seated players.
// A table's password never leaves the double: rows and pushes carry only the mark "1"; it is
// kept in memory only and never written to a log or the store. Addresses leave the double only
// as a keyed hash whose key the store keeps, so a client can compare two but learn neither.
// Every seat, open and start is checked here against the socket's bound player; a refused seat
// is answered "sitAtTableRefusedResponse" with a text key as its reason.

const crypto = require('crypto');
const net = require('net');
const shared = require('../state');
const check = require('../check');
const store = require('../store');
const { createBrake } = require('../brake');
const values = require('../values');
const { text } = values;

const { state } = shared;

store.schema('07-lobby', [
  'CREATE TABLE lobby_keys (name TEXT PRIMARY KEY, value BLOB NOT NULL)',
]);

let addressKey = null;

// The key of the address hash: made once, kept in the store so hashes outlast a restart.
function key() {
  if (addressKey) return addressKey;
  const row = store.prepare('SELECT value FROM lobby_keys WHERE name = ?').get('address');
  if (row) addressKey = row.value;
  else {
    addressKey = crypto.randomBytes(32);
    store.prepare('INSERT INTO lobby_keys (name, value) VALUES (?, ?)').run('address', addressKey);
  }
  return addressKey;
}

function normalise(address) {
  let a = String(address || '').trim().toLowerCase();
  if (a.startsWith('::ffff:') && net.isIPv4(a.slice(7))) a = a.slice(7);
  return a;
}

// The address as clients see it: a letter first, so the list conversion keeps it a text. Under
// --lan each player's text is its own.
function shownAddress(entry) {
  const base = normalise(shared.addressOf(entry));
  return hashText(state.options && state.options.lan ? `${base}\n${entry.player || ''}` : base);
}

function hashText(text) {
  return `a${crypto.createHmac('sha256', key()).update(text, 'utf8').digest('base64url').slice(0, 22)}`;
}

// The text a seat given by its bare address shows (a room the tests open directly).
function hashAddress(address) {
  return hashText(normalise(address));
}

// Wrong table passwords: five free tries per table and player, then 1 s, 2 s, 4 s ... up to 5 min.
const passwordBrake = createBrake({ free: 5, firstMs: 1000, maxMs: 5 * 60 * 1000 });

const REASONS = {
  password: 'txtIncorrectPassword',
  taken: 'txtSeatAlreadyTaken',
  network: 'txtYouCanNotSitWithAPlayerInTheSameNetwork',
  invalid: 'txtInvalidRequest',
  blockedMe: 'txtYouAreBlockedFromJoiningThisTable',
  iBlocked: 'txtYouAreBlockedFromJoingTableBecauseYouBlocked1OfThePlayers',
};
const NAME_LIMIT = 64;
let graceMs = 30000;
const graceTimers = new Map(); // player -> timer
// tableNameServer -> Set of invited player ids
const invites = new Map();

const ROOM = 'tableList';
const TABLE_LIMIT = 10000;
const SEAT_KEYS = ['player', 'ip', 'player_name', 'avatar_url', 'player_points', 'player_club_id', 'player_club_name', 'player_club_icon'];

// The keys a client strips from a table set before it sends it; none of them is a table value.
const REQUEST_KEYS = new Set([
  'player0', 'player1', 'player2', 'player3', 'players', 'ip0', 'ip1', 'ip2', 'ip3',
  'playerId', 'ipAddress', 'in_chairIdx', 'room', 'desiredPage', 'desiredTableIdx', 'IsNewMatch', '_id',
  ...['player_name', 'avatar_url', 'player_points', 'player_club_id', 'player_club_name', 'player_club_icon']
    .flatMap((k) => [k, `${k}0`, `${k}1`, `${k}2`, `${k}3`]),
  'dbTid', 'botId', 'channelId',
]);

// tableNameServer -> { values: {key: text}, password, seats: Map(chair -> seat), started, dbTid }
const tables = new Map();
let dbTidCounter = 0;
let botCounter = 0;

function refuse(ctx, event, reason) {
  check.logRefusal(`${event} from ${JSON.stringify(ctx.entry.player)} refused: ${reason}`);
  shared.record({ name: 'refused', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ event, reason }), ack: null });
}

// A refused seat: logged like any refusal, and its sender told why.
function refuseSeat(ctx, p, why, detail) {
  refuse(ctx, 'sitAtTable2', detail);
  const answer = { tableNameServer: text(p && p.tableNameServer), in_chairIdx: text(p && p.in_chairIdx), reason: REASONS[why] };
  ctx.later(() => ctx.socket.emit('sitAtTableRefusedResponse', answer));
}

function isAdmin(player) {
  return require('./13-admin').isAdmin(player);
}

// The values a new table may be made of; null when one is out of bounds.
function checkedNewTable(p) {
  const n = text(p.numberOfPlayers);
  if (n !== '2' && n !== '4') return 'numberOfPlayers';
  if (!['0', '1'].includes(text(p.gameRule))) return 'gameRule';
  if (!/^[0-9]$/.test(text(p.pointsToWin))) return 'pointsToWin';
  if (!['0', '1', '2', '3'].includes(text(p.turnTime))) return 'turnTime';
  if ('reserved' in p && !['0', '1', ''].includes(text(p.reserved))) return 'reserved';
  if (text(p.tableName).length > NAME_LIMIT) return 'tableName';
  if ('tt' in p) return 'tt';
  if (text(p.gameState) !== '' && text(p.gameState) !== '0') return 'gameState';
  return null;
}

function humanSeats(t) {
  return [...t.seats.values()].filter((s) => !s.bot);
}

// The join is told to the joiner and to its friends and club members in the list (the chat module's rule).
function joinList(ctx) {
  if (ctx.socket.rooms.has(ROOM)) return;
  ctx.socket.join(ROOM);
  state.tellTableList(ctx.socket, ctx.entry.player, 'joinRoomResponse');
}

function chairsOf(table) {
  return values.chairsOf(table.values.numberOfPlayers);
}

// The creator's chair: 1 of a two-player table, 2 of a four-player one.
function creatorChair(table) {
  return Number(table.values.numberOfPlayers) === 2 ? 1 : 2;
}

function seatOf(player) {
  for (const [name, t] of tables) for (const [chair, s] of t.seats) if (!s.bot && s.id === player) return { name, table: t, chair };
  return null;
}

// Whether the player holds a chair of a table whose every chair is taken (it cannot be invited elsewhere).
function seatedAtFullTable(player) {
  const seat = seatOf(player);
  return !!seat && chairsOf(seat.table).every((c) => seat.table.seats.has(c));
}

// A table's values as a list row and in pushes: the password only as the mark.
function row(name, t) {
  const r = { _id: t.dbTid, dbTid: t.dbTid, ...t.values, tableNameServer: name, ss: '0', a: '0', m: '0' };
  delete r.password;
  if (t.password) r.password = '1';
  for (const [chair, s] of t.seats) {
    r[`player${chair}`] = s.id;
    r[`ip${chair}`] = s.shown;
    r[`player_name${chair}`] = s.name;
    r[`avatar_url${chair}`] = s.avatar;
    r[`player_points${chair}`] = s.points;
    r[`player_club_id${chair}`] = s.clubId;
    r[`player_club_name${chair}`] = s.clubName;
    r[`player_club_icon${chair}`] = s.clubIcon;
  }
  return r;
}

function listObject() {
  const inRoom = [...state.sockets.values()].filter((e) => e.socket.rooms.has(ROOM)).length;
  const matches = [...tables.values()].filter((t) => t.started).length;
  return { TLPs: inRoom, nMatches: String(matches), data: [...tables].map(([name, t]) => row(name, t)) };
}

// The room, the sender (when there is one) and every socket of the table's seated players.
function receivers(t, ctx, extraPlayers = []) {
  let op = state.io.to(ROOM);
  if (ctx) op = op.to(ctx.socket.id);
  const players = [...(t ? [...t.seats.values()].filter((s) => !s.bot).map((s) => s.id) : []), ...extraPlayers];
  for (const p of players) for (const e of shared.socketsOfPlayer(p)) op = op.to(e.socket.id);
  return op;
}

// A table whose game is over leaves the registry, so its players are seated nowhere and may sit again.
// Called inside a move's transaction, the push goes with that move's answers, after its commit.
function endTable(name, later = (f) => f()) {
  const t = tables.get(name);
  tables.delete(name);
  invites.delete(name);
  later(() => receivers(t, null).emit('TableIsEndedResponse', { tableNameServer: name }));
  return !!t;
}

function freeSeat(name, t, chair) {
  t.seats.delete(chair);
  if (t.seats.size === 0) tables.delete(name);
}

function seatFrom(p, id, address, bot, shown = '') {
  return {
    id,
    bot,
    address,
    shown,
    name: text(p.player_name),
    avatar: text(p.avatar_url),
    points: text(p.player_points),
    clubId: text(p.player_club_id),
    clubName: text(p.player_club_name),
    clubIcon: text(p.player_club_icon),
  };
}

const SHOWN_KEYS = ['player_name', 'avatar_url', 'player_points', 'player_club_id', 'player_club_name', 'player_club_icon'];

// What the other players see of a seated player comes from that player's own account here, never
// from the request, so nobody appears at a table under another name, face, score or club. The
// club shown is the player's stored club with its stored name; the icon the member sent stays
// when it names that club (the icon's form is the game's). Rule "0" is the Qatari variant, any
// other the Italian one.
function ownSeatValues(player, p, rule) {
  const account = require('./06-accounts').accounts().byId(player);
  const stats = (account && account.statistics) || {};
  const n = (k) => (Number.isInteger(Number(stats[k])) ? Number(stats[k]) : 0);
  const pre = text(rule) === '0' ? 'QAR_' : 'ITA_';
  const club = state.clubInfoOf ? state.clubInfoOf(player) : null;
  const claimed = club !== null && text(p.player_club_id) === club.clubId;
  return {
    player_name: account ? text(account.nickname) : '',
    avatar_url: account ? text(account.avatar || '0') : '0',
    player_points: String(n(`${pre}victories`) + n(`${pre}ClubBonusPoints`) - n(`${pre}loses`) - n(`${pre}gamesLeft`)),
    player_club_id: club ? club.clubId : '',
    player_club_name: club ? club.clubName : '',
    player_club_icon: club ? (claimed ? text(p.player_club_icon) : club.clubIcon) : '',
  };
}

// The seat request with the player's own values in place of what it claimed; a claim that differs is logged.
function withOwnValues(ctx, p, rule) {
  const own = ownSeatValues(ctx.entry.player, p, rule);
  const differs = SHOWN_KEYS.filter((k) => k in p && text(p[k]) !== own[k]);
  if (differs.length) {
    check.logRefusal(`sitAtTable2 from ${JSON.stringify(ctx.entry.player)}: claimed ${differs.join(', ')} replaced by its own`);
    shared.record({ name: 'seat values replaced', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ keys: differs }), ack: null });
  }
  return { ...p, ...own };
}

function newTable(p) {
  const values = {};
  for (const [k, v] of Object.entries(p)) if (!REQUEST_KEYS.has(k) && k !== 'password') values[k] = text(v);
  if (!values.gameState) values.gameState = '0';
  if (!values.reserved) values.reserved = '0';
  values.stateChangedTime = String(shared.now());
  return { values, password: text(p.password), seats: new Map(), started: false, dbTid: String(++dbTidCounter), host: null };
}

// The seat request as accepted: the socket's own address, the password only as the mark.
function acceptedSitData(p, t, seat) {
  const sitData = { ...p, ipAddress: seat.shown, botId: seat.bot ? seat.id : '' };
  delete sitData.password;
  if (t.password) sitData.password = '1';
  if (seat.bot) sitData.playerId = seat.id;
  return sitData;
}

module.exports = {
  name: '07-lobby',
  seatOf,

  // A table set is a few dozen short texts; the registry holds up to TABLE_LIMIT of them.
  limits: { sitAtTable2: { maxText: 256, maxBytes: 16 * 1024 } },

  events: {
    getTableList2(ctx) {
      joinList(ctx);
      ctx.later(() => ctx.ack(listObject()));
    },

    sitAtTable2(ctx, p) {
      if (!p || typeof p !== 'object') return;
      joinList(ctx);
      const player = ctx.entry.player;
      const name = text(p.tableNameServer);
      const chair = Number(text(p.in_chairIdx));
      if (!name || name.length > 128) return refuseSeat(ctx, p, 'invalid', 'no table');
      if (isAdmin(player)) return refuseSeat(ctx, p, 'invalid', 'an administrator does not play');
      let t = tables.get(name);
      const creating = !t;
      if (creating) {
        if (tables.size >= TABLE_LIMIT) return refuseSeat(ctx, p, 'invalid', 'too many tables');
        const bad = checkedNewTable(p);
        if (bad) return refuseSeat(ctx, p, 'invalid', `bad ${bad}`);
        t = newTable(p);
      }
      if (!chairsOf(t).includes(chair) || text(p.in_chairIdx) !== String(chair)) return refuseSeat(ctx, p, 'invalid', 'no such chair');
      // Clients take the player on the creator's chair for a private table's host.
      if (creating && t.values.reserved === '1' && chair !== creatorChair(t)) return refuseSeat(ctx, p, 'invalid', 'a private table is created from its host chair');
      if (t.started) return refuseSeat(ctx, p, 'invalid', 'table started');
      if (t.seats.has(chair)) return refuseSeat(ctx, p, 'taken', 'chair taken');
      const atTable = humanSeats(t).some((s) => s.id === player);
      const reserved = t.values.reserved === '1';
      if (!creating && reserved && !atTable && !(invites.get(name) || new Set()).has(player)) return refuseSeat(ctx, p, 'invalid', 'not invited');
      // A password only for a player joining a public table from outside it.
      if (!creating && !atTable && !reserved && t.password) {
        // A few wrong tries go freely; then the table stays closed to that player for a growing delay.
        const key = `${name}\n${player}`;
        if (!passwordBrake.attempt(key, shared.now())) {
          check.logRefusal('brake: table password');
          return refuseSeat(ctx, p, 'password', 'braked');
        }
        if (text(p.password) !== t.password) return refuseSeat(ctx, p, 'password', 'wrong password');
        passwordBrake.succeeded(key);
      }
      const shown = shownAddress(ctx.entry);
      if (humanSeats(t).some((s) => s.id !== player && s.shown === shown)) return refuseSeat(ctx, p, 'network', 'same network');
      // No seat beside a player where one blocked the other; an invitation to a private table
      // is the host's own choice and passes, as it passes the password.
      if (!reserved && state.blocked) {
        const others = humanSeats(t).filter((s) => s.id !== player).map((s) => s.id);
        if (others.some((o) => state.blocked(o, player))) return refuseSeat(ctx, p, 'blockedMe', 'blocked by a seated player');
        if (others.some((o) => state.blocked(player, o))) return refuseSeat(ctx, p, 'iBlocked', 'blocked a seated player');
      }

      // A player sits once: a seat elsewhere is freed first and travels as "unSitData".
      const old = seatOf(player);
      let unSitData = null;
      let oldPlayers = [];
      if (old) {
        if (old.table.started) return refuseSeat(ctx, p, 'invalid', 'seated at a started table');
        oldPlayers = humanSeats(old.table).filter((s) => s.id !== player).map((s) => s.id);
        old.table.seats.delete(old.chair);
        if (old.table.seats.size === 0 && old.name !== name) {
          tables.delete(old.name);
          invites.delete(old.name);
        }
        unSitData = { playerId: player, tableNameServer: old.name };
      }
      if (creating) {
        t.host = player;
        tables.set(name, t);
      }
      const own = withOwnValues(ctx, p, t.values.gameRule);
      const seat = seatFrom(own, player, shared.addressOf(ctx.entry), false, shown);
      t.seats.set(chair, seat);
      const push = { sitData: acceptedSitData(own, t, seat) };
      if (unSitData) push.unSitData = unSitData;
      ctx.later(() => receivers(t, ctx, oldPlayers).emit('sitAtTableResponse', push));
    },

    unSitFromTable2(ctx, p) {
      const player = ctx.entry.player;
      const name = text(p && p.tableNameServer);
      const t = tables.get(name);
      const chair = t ? [...t.seats].find(([, s]) => !s.bot && s.id === player)?.[0] : undefined;
      if (chair === undefined) return refuse(ctx, 'unSitFromTable2', 'not seated there');
      joinList(ctx);
      freeSeat(name, t, chair);
      if (!tables.has(name)) invites.delete(name);
      ctx.later(() => receivers(t, ctx).emit('unSitFromTableResponse', { data: { playerId: player, tableNameServer: name } }));
    },

    OpenTable(ctx, p) {
      const player = ctx.entry.player;
      const name = text(p && p.tableNameServer);
      const t = tables.get(name);
      if (!t || ![...t.seats.values()].some((s) => !s.bot && s.id === player)) return refuse(ctx, 'OpenTable', 'not seated there');
      if (t.host !== player) return refuse(ctx, 'OpenTable', 'not the host');
      joinList(ctx);
      t.values.reserved = '0';
      ctx.later(() => receivers(t, ctx).emit('OpenTableResponse', { tableName: name }));
    },

    // The first valid start wins; later ones, and starts of tables that are not full, are ignored.
    TableIsStarting(ctx, p) {
      const player = ctx.entry.player;
      const name = text(p && p.tableNameServer);
      const t = tables.get(name);
      if (!t) return refuse(ctx, 'TableIsStarting', 'no such table');
      if (t.started) return refuse(ctx, 'TableIsStarting', 'already started');
      if (![...t.seats.values()].some((s) => !s.bot && s.id === player)) return refuse(ctx, 'TableIsStarting', 'not seated there');
      if (t.values.reserved === '1' && t.host !== player) return refuse(ctx, 'TableIsStarting', 'not the host');
      const chairs = chairsOf(t);
      if (!chairs.every((c) => t.seats.has(c))) return refuse(ctx, 'TableIsStarting', 'table not full');
      const seated = chairs.map((c) => t.seats.get(c).id);
      const named = text(p.players).split(',').filter((s) => s.length);
      if (named.length !== seated.length || !seated.every((id) => named.includes(id))) return refuse(ctx, 'TableIsStarting', 'players differ from the seats');
      t.started = true;
      t.values.gameState = '1';
      t.values.stateChangedTime = String(shared.now());
      t.values.players = seated.join(',');
      require('./08-game').openRoom(name, t.values, t.seats);
      const push = row(name, t);
      ctx.later(() => receivers(t, ctx).emit('TableIsStartingResponse', push));
    },

    // Outside a started game the player is in none; the live game answers the rest.
    GetIsInGame(ctx) {
      // A running game, kept across restarts, answers with its room.
      if (require('./08-game').answerInGame(ctx)) return;
      const own = seatOf(ctx.entry.player);
      if (own && own.table.started) return;
      ctx.later(() => ctx.socket.emit('GetIsInGameResponse', {}));
    },

    // The running game the watched player holds a chair in, kept across restarts, or none.
    GetGameNameToWatch(ctx, p) {
      const room = require('./08-game').runningRoomOf(text(p && p.ofPlayerId));
      const channelId = room ? room.name : '';
      ctx.later(() => ctx.socket.emit('GetGameNameToWatchResponse', { channelId }));
    },
  },

  // A player whose last socket closed keeps a seat at a table not started for a grace period.
  onDisconnect(entry) {
    const player = entry.player;
    if (!player || shared.socketsOfPlayer(player).some((e) => e !== entry)) return;
    clearTimeout(graceTimers.get(player));
    graceTimers.set(player, setTimeout(() => {
      graceTimers.delete(player);
      if (shared.socketsOfPlayer(player).length > 0) return;
      const seat = seatOf(player);
      if (!seat || seat.table.started) return;
      freeSeat(seat.name, seat.table, seat.chair);
      if (!tables.has(seat.name)) invites.delete(seat.name);
      receivers(seat.table, null).emit('unSitFromTableResponse', { data: { playerId: player, tableNameServer: seat.name } });
    }, graceMs));
  },

  shownAddress,
  hashAddress,
  endTable,
  seatedAtFullTable,

  // A host's invitation to the player it goes to: fields 4 and 5 of the message name the invited
  // player and the table. A "no" from the invited player to that host withdraws it.
  noteInvite(sender, receiver, actionParams) {
    const fields = actionParams.slice(actionParams.indexOf(',') + 1).split('|');
    if (fields[0] === '->*@*invResp*@*<-') {
      if (fields[2] === '1' || fields[1] !== sender) return;
      for (const [name, invited] of invites) {
        const t = tables.get(name);
        if (t && t.host === receiver) invited.delete(sender);
      }
      return;
    }
    if (fields[0] !== '->*@*invReq*@*<-' || fields.length < 6 || fields[4] !== receiver) return;
    const t = tables.get(fields[5]);
    if (!t || t.host !== sender) return;
    if (!invites.has(fields[5])) invites.set(fields[5], new Set());
    invites.get(fields[5]).add(fields[4]);
  },

  controls: {
    // How long a vanished player's seat waits, in ms.
    'tables/grace'(body) {
      graceMs = Math.max(0, Number(body.ms) || 0);
      return { ms: graceMs };
    },

    // A computer player takes a free chair: its seat has no address.
    'tables/seatBot'(body) {
      const name = text(body.table);
      const t = tables.get(name);
      if (!t) throw new Error(`no table ${name}`);
      const chair = Number(body.chair);
      if (!chairsOf(t).includes(chair) || t.seats.has(chair) || t.started) throw new Error(`chair ${body.chair} is not free`);
      const id = text(body.botId) || `bot${++botCounter}`;
      const seat = seatFrom({ player_name: body.name || id, avatar_url: '', player_points: '0', player_club_id: '' }, id, '', true);
      t.seats.set(chair, seat);
      const request = {
        playerId: id, in_chairIdx: String(chair), player_name: seat.name, avatar_url: '', player_points: '0',
        player_club_id: '', player_club_name: '', player_club_icon: '', IsNewMatch: '0', desiredPage: '0', desiredTableIdx: '0',
        ipAddress: '', ...t.values, tableNameServer: name, dbTid: t.dbTid, channelId: ROOM,
      };
      receivers(t, null).emit('sitAtTableResponse', { sitData: acceptedSitData(request, t, seat) });
      return { botId: id };
    },

    // The table's game is over: it leaves the list.
    'tables/end'(body) {
      return { ended: endTable(text(body.table)) };
    },

    // Pushes the list unasked, to the room or to whom "to" names; "rows" replaces the registry's rows.
    'tables/push'(body) {
      const list = listObject();
      if (Array.isArray(body.rows)) list.data = body.rows;
      if (body.to && body.to.player !== undefined) {
        for (const e of shared.socketsOfPlayer(String(body.to.player))) e.socket.emit('getTableListResponse', list);
      } else state.io.to(ROOM).emit('getTableListResponse', list);
      return { rows: list.data.length };
    },

    // The registry as the double holds it, for assertions; the password only as whether there is one.
    'tables/state'() {
      return [...tables].map(([name, t]) => ({
        tableNameServer: name,
        protected: !!t.password,
        started: t.started,
        values: { ...t.values },
        seats: Object.fromEntries([...t.seats].map(([c, s]) => [c, { id: s.id, bot: s.bot, address: s.address, shown: s.shown }])),
      }));
    },
  },

  reset() {
    tables.clear();
    invites.clear();
    for (const timer of graceTimers.values()) clearTimeout(timer);
    graceTimers.clear();
    graceMs = 30000;
    dbTidCounter = 0;
    botCounter = 0;
    passwordBrake.reset();
  },
};
