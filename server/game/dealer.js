'use strict';
// The dealer: every round's cards are dealt here, never by a client. The same (gameId, round)
// always gets the same deal, kept in the store, and the round's one deal move must be exactly the
// deal served.

const crypto = require('crypto');
const store = require('../store');
const { text, refusal } = require('../values');

let rooms = () => new Map();
let chairsOf = () => [];
let chairOfPlayer = () => -1;
let isBot = () => false;

function int(v, fallback) {
  const t = text(v);
  return /^-?\d+$/.test(t) ? Number(t) : fallback;
}


store.schema('08-game-deal', [
  'CREATE TABLE game_deals (game_id TEXT NOT NULL, rid TEXT NOT NULL, reply TEXT NOT NULL, used INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (game_id, rid))',
  'CREATE TABLE game_deal_key (id INTEGER PRIMARY KEY CHECK (id = 1), key TEXT NOT NULL)',
]);

const RANKS = ['2', '3', '4', '5', '6', '7', '8', '9', '10', 'J', 'Q', 'K', 'A'];
const SUITS = ['S', 'D', 'C', 'H'];
let fixedDeals = new Map(); // "gameId/rid" -> { N, seed, desk }: a test's choice
let dealErrors = []; // { code, left }: answers a test has the next requests get

function dealKey() {
  let row = store.prepare('SELECT key FROM game_deal_key WHERE id = 1').get();
  if (!row) {
    row = { key: crypto.randomBytes(32).toString('hex') };
    store.prepare('INSERT INTO game_deal_key (id, key) VALUES (1, ?)').run(row.key);
  }
  return row.key;
}

// A small seeded generator (mulberry32); the seed comes from the store's key, the game and the round.
function generator(seedText) {
  let a = crypto.createHash('sha256').update(seedText).digest().readUInt32LE(0);
  return () => {
    a = (a + 0x6d2b79f5) >>> 0;
    let t = a;
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
}

function fullDeck(rule) {
  const desk = [];
  for (let d = 0; d < 2; d++) for (const s of SUITS) for (const r of RANKS) desk.push(`${r}${s}${d}`);
  if (rule === 1) desk.push('XR0', 'XB1', 'XR2', 'XB3');
  return desk;
}

function shuffle(list, random) {
  for (let i = list.length - 1; i > 0; i--) {
    const j = Math.floor(random() * (i + 1));
    [list[i], list[j]] = [list[j], list[i]];
  }
  return list;
}

// The reply of the deal route: hands dealt from the dealer on, pots cut from the bottom so the
// clients' pot container equals "Pt", the discard card, the draw pile, and in the first round four
// first-player draw cards of distinct ranks.
function makeDeal(gameId, rid, n, rule, hint) {
  const fixed = fixedDeals.get(`${gameId}/${rid}`) || {};
  const random = generator(`${fixed.seed !== undefined ? `seed:${fixed.seed}` : dealKey()}:${gameId}:${rid}`);
  const L = rule === 1 ? 108 : 104;
  const desk = Array.isArray(fixed.desk) && fixed.desk.length === L ? fixed.desk.map(text) : shuffle(fullDeck(rule), random);
  let N;
  if (rid === '0') N = Number.isInteger(fixed.N) && fixed.N >= 0 && fixed.N < n ? fixed.N : Math.floor(random() * n);
  else N = (hint + 1) % n;
  const d = (((N - 1) % n) + n) % n;
  const card = (c) => ({ card: c });
  const playersCards = {};
  for (let k = 0; k < n; k++) playersCards[`player${k}`] = [];
  for (let i = 0; i < 11 * n; i++) playersCards[`player${(d + i) % n}`].push(card(desk[i]));
  const pot0 = [];
  const pot1 = [];
  for (let i = L - 22; i < L; i += 2) {
    pot0.push(card(desk[i]));
    pot1.push(card(desk[i + 1]));
  }
  const remainingCards = desk.slice(11 * n, L - 22).map(card);
  const dealing = { playerIndex: `player${N}` };
  if (rid === '0') {
    const ranks = shuffle([...RANKS], random).slice(0, 4);
    const dealingCards = {};
    ranks.forEach((r, k) => {
      dealingCards[`card${k}`] = `${r}${SUITS[Math.floor(random() * 4)]}${Math.floor(random() * 2)}`;
    });
    dealing.dealingCards = dealingCards;
  }
  return {
    desk: desk.map((c, i) => ({ [`card${i}`]: c })),
    playersCards,
    potsCards: { pot0, pot1 },
    remainingCards,
    dealing,
    deskId: `${gameId}-${rid}`,
  };
}

// "10H1" as the room's card text "3;8;1|"; jokers keep their number as the deck digit.
function codeText(code) {
  const c = text(code);
  const suit = c.charAt(c.length - 2);
  const deck = c.charAt(c.length - 1);
  if (suit === 'R' || suit === 'B') return `4;0;${deck}|`;
  const rank = c.slice(0, -2);
  const number = rank === 'A' ? 12 : rank === 'K' ? 11 : rank === 'Q' ? 10 : rank === 'J' ? 9 : Number(rank) - 2;
  return `${Math.max(0, SUITS.indexOf(suit))};${number};${deck}|`;
}

const lastOf = (o) => Object.values(o).pop();
const cardsText = (list) => list.map((o) => codeText(lastOf(o))).join('');

function storedDeal(gameId, rid) {
  const row = store.prepare('SELECT reply, used FROM game_deals WHERE game_id = ? AND rid = ?').get(gameId, rid);
  return row ? { reply: JSON.parse(row.reply), used: !!row.used } : null;
}

// Whether a deal move is the deal served for the room's round, or why not.
function judgeDeal(room, delta) {
  const rid = text(room.props.rId) || '0';
  if (text(delta.rId) !== rid) return { reason: `a deal of round ${text(delta.rId)} in round ${rid}`, mark: 'wrongCards' };
  const served = storedDeal(room.gameId, rid);
  if (!served) return { reason: 'a deal the server never dealt', mark: 'wrongCards' };
  if (served.used) return { reason: 'the round is dealt already', mark: 'wrongCards' };
  return dealDiffers(room, delta, served.reply);
}

// Why a deal move's cards are not those of the reply served, or null.
function dealDiffers(room, delta, r) {
  const chairs = chairsOf(room);
  const n = chairs.length;
  const N = int(text(r.dealing.playerIndex).replace('player', ''), 0);
  const dealer = (((N - 1) % n) + n) % n;
  const want = {
    D: cardsText(r.remainingCards.slice(1)),
    G: cardsText(r.remainingCards.slice(0, 1)),
    Pt: cardsText(r.potsCards.pot0) + cardsText(r.potsCards.pot1),
    PNT: String(chairs[N]),
    LPIdx: String(chairs[N]),
    DId: String(chairs[dealer]),
  };
  for (let c = 0; c < 4; c++) {
    const k = chairs.indexOf(c);
    want[`PH${c}`] = k < 0 ? '' : cardsText(r.playersCards[`player${k}`]);
  }
  for (const [k, v] of Object.entries(want)) if (text(delta[k]) !== v) return { reason: `the deal's ${k} is not the deal served`, mark: 'wrongCards' };
  if (text(delta.Cnt).split(',')[0] !== cardsText(r.desk)) return { reason: "the deal's dealing deck is not the deal served", mark: 'wrongCards' };
  for (const c of chairs) {
    const ding = `Ding${c}`;
    if (ding in delta && text(delta[ding]) !== (isBot(room, c) ? '0' : '1')) return { reason: `${ding} in the deal`, mark: 'wrongCards' };
  }
  return null;
}

// Every client asks for the round's deal and sends the first reply it gets; on a slow link a
// second client sends the same deal before the first one's move reaches it. That client already
// holds the room's deal, under the same move id: the copy changes nothing and needs no rebuild.
// A deal that differs in anything (the match totals it carries too) is not that copy: its
// sender's table is not the room's, and the refusal's snapshot rebuilds it.
function isDealSentAgain(room, delta) {
  if (text(delta.Cmd) !== '0') return false;
  const rid = text(delta.rId);
  const taken = room.moves.find((m) => text(m.Cmd) === '0' && text(m.rId) === rid);
  if (!taken || text(taken.mId) !== text(delta.mId)) return false;
  for (const k of Object.keys(delta)) if (k !== 'LDT' && k !== 'SetLDT' && text(delta[k]) !== text(taken[k])) return false;
  const served = storedDeal(room.gameId, rid);
  return !!served && served.used && dealDiffers(room, delta, served.reply) === null;
}

function markDealt(room, delta) {
  if (text(delta.Cmd) !== '0') return;
  store.prepare('UPDATE game_deals SET used = 1 WHERE game_id = ? AND rid = ?').run(room.gameId, text(delta.rId));
}

function dealRefusal(call, code, key) {
  return refusal('game/cards', code, key, 'game/cards');
}

// GET game/cards/{gameId}/{rId}/{n}/{rule}/{hint}: only through the tunnel, to a player seated at
// that running game; plain HTTP carries no player and gets 403.
function dealRoute(call) {
  const error = dealErrors.find((e) => e.left > 0 && (e.player === null || e.player === call.player));
  if (error) {
    error.left -= 1;
    return dealRefusal(call, error.code, error.code === 403 ? 'txtInvalidLoginDetails' : 'txtServerError');
  }
  const [gameId, rid, nText, ruleText, hintText] = call.segments.slice(2).map(text);
  if (call.transport !== 'socket' || !call.player) return dealRefusal(call, 403, 'txtInvalidLoginDetails');
  const room = [...rooms().values()].find((r) => !r.ended && r.gameId === gameId);
  if (!room || chairOfPlayer(room, call.player) < 0) return dealRefusal(call, 403, 'txtInvalidLoginDetails');
  const n = chairsOf(room).length;
  const rule = int(room.props.gameRule, 1) === 0 ? 0 : 1;
  const hint = int(hintText, -1);
  const roomRound = text(room.props.rId) || '0';
  if (rid !== roomRound || int(nText, 0) !== n || int(ruleText, -1) !== rule || hint < 0 || hint > 4) {
    return dealRefusal(call, 400, 'txtInvalidRequest');
  }
  let served = storedDeal(gameId, rid);
  if (!served) {
    const reply = makeDeal(gameId, rid, n, rule, rid === '0' ? 0 : hint % n);
    store.prepare('INSERT INTO game_deals (game_id, rid, reply) VALUES (?, ?, ?)').run(gameId, rid, JSON.stringify(reply));
    served = { reply, used: false };
  }
  return { status: 200, body: served.reply };
}

module.exports = {
  // The game room's own lookups, given by 08-game when it loads.
  use(h) {
    rooms = h.rooms;
    chairsOf = h.chairsOf;
    chairOfPlayer = h.chairOfPlayer;
    isBot = h.isBot;
  },
  judgeDeal,
  isDealSentAgain,
  markDealt,
  // The room texts ("s;n;d") of a variant's whole deck.
  deckTexts(rule) {
    return fullDeck(rule).map((c) => codeText(c).slice(0, -1));
  },
  routes: [{ method: 'GET', path: 'game/cards', handle: dealRoute }],
  controls: {
    // {gameId, rId, N, seed, desk}: the deal a round will get, before it is first asked for.
    'game/deal'(body) {
      fixedDeals.set(`${text(body.gameId)}/${text(body.rId) || '0'}`, { N: body.N, seed: body.seed, desk: body.desk });
    },
    // {code, count, player}: the next requests of the deal route (of that player only, when one is
    // named, so that no other client's request, nor a late one of an earlier test, takes them) fail
    // with that status.
    'game/dealError'(body) {
      dealErrors.push({ code: int(body.code, 500), left: int(body.count, 1), player: body.player ? text(body.player) : null });
    },
  },
  reset() {
    store.prepare('DELETE FROM game_deals').run();
    fixedDeals = new Map();
    dealErrors = [];
  },
};
